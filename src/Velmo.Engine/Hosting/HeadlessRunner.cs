using System.Diagnostics;

namespace Velmo.Engine;

/// <summary>
/// The loop without a window: tests, benchmarks, the bot and the host's --headless run. Fixed frames
/// step as fast as the machine allows, so a run is exact and repeatable; a real-time run steps by the
/// time that passed (under the slow-frame rule) at most 60 frames a second.
/// </summary>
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

    /// <summary>
    /// Until <paramref name="done"/> holds (tested before each frame): <paramref name="beforeFrame"/>, then
    /// a step of the fixed frame time, or in <paramref name="realTime"/> of the time that passed.
    /// </summary>
    public void Run(Func<bool> done, Action? beforeFrame = null, bool realTime = false)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!done())
        {
            beforeFrame?.Invoke();
            if (!realTime)
            {
                Engine.Step(FrameTime);
                continue;
            }
            var now = clock.Elapsed;
            Engine.Step(EngineTime.ClampFrameTime((now - last).TotalSeconds));
            last = now;
            var wait = TimeSpan.FromSeconds(FrameTime) - (clock.Elapsed - now);
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
    }
}
