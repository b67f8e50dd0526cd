namespace Velmo.Engine;

/// <summary>Steps an engine with a fixed frame time, as fast as the machine allows: tests, benchmarks, the bot.</summary>
public sealed class HeadlessRunner(VelmoEngine engine, float frameTime = 1f / 60f)
{
    public VelmoEngine Engine { get; } = engine;
    public float FrameTime { get; } = frameTime;

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Engine.Step(FrameTime);
    }

    /// <summary>Steps frames until this many seconds of real frame time have passed.</summary>
    public void RunFor(double seconds)
    {
        var end = Engine.Time.RealTime + seconds - 1e-9;
        while (Engine.Time.RealTime < end) Engine.Step(FrameTime);
    }

    /// <summary>Steps until the condition holds (tested before each frame); false if it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Engine.Step(FrameTime);
        }
        return condition();
    }
}
