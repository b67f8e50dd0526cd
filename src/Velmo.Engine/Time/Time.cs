namespace Velmo.Engine;

/// <summary>The current engine's clocks, for game code.</summary>
public static class Time
{
    private static EngineTime Clock => VelmoEngine.Current.Time;

    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => EngineTime.FixedDeltaTime;
    public static float GameTime => (float)Clock.GameTime;
    public static float RealTime => (float)Clock.RealTime;
    public static int FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Wall-clock UTC time, from the engine's time provider (settable in tests).</summary>
    public static DateTimeOffset UtcNow => VelmoEngine.Current.WallClock.GetUtcNow();
}
