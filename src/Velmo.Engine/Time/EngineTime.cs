namespace Velmo.Engine;

/// <summary>
/// The engine's clocks. Everything comes from the delta times the host passes to
/// <see cref="VelmoEngine.Step"/>, so a headless run is exact and repeatable; nothing here reads the wall clock.
/// </summary>
public sealed class EngineTime
{
    internal EngineTime() { }

    /// <summary>Fixed length of a physics step, in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>
    /// The slow-frame rule: a frame counts at most this many real seconds. A host cuts a longer stall
    /// to it (<see cref="ClampFrameTime"/>), and the engine runs at most the physics steps it holds, so
    /// a stalled frame never makes the game jump or spiral.
    /// </summary>
    public const float MaxFrameTime = 0.1f;

    /// <summary>A measured frame's length under the slow-frame rule: never negative or broken, at most <see cref="MaxFrameTime"/>.</summary>
    public static float ClampFrameTime(double seconds) => seconds > 0 ? (float)Math.Min(seconds, MaxFrameTime) : 0f;

    /// <summary>Scaled seconds of this frame (inside a physics step: the fixed step).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, whatever the time scale.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Multiplies game time; 0 pauses it. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    private float _timeScale = 1f;

    /// <summary>Seconds of game (scaled) time since the engine started.</summary>
    public double GameTime { get; internal set; }

    /// <summary>Seconds of real (unscaled) time since the engine started.</summary>
    public double RealTime { get; internal set; }

    /// <summary>Frames stepped so far; 1 during the first frame.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while physics steps run.</summary>
    public bool InPhysicsStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!(realDelta >= 0f) || !float.IsFinite(realDelta)) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        RealTime += realDelta;
        GameTime += DeltaTime;
    }
}
