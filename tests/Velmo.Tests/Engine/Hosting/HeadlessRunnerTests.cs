using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class HeadlessRunnerTests
{
    [Theory]
    [InlineData(0, 10, true, 0)]
    [InlineData(4, 10, true, 4)]
    [InlineData(10, 10, true, 10)]
    [InlineData(-1, 10, false, 10)]
    public void RunUntil_stops_as_soon_as_the_condition_holds_and_gives_up_after_max_frames(
        int holdsFromFrame, int maxFrames, bool expected, int expectedFrames)
    {
        // Guards against stepping past the moment a condition holds, or looping forever (or too briefly) when it never does.
        using var kit = new EngineTestKit();
        bool Condition() => holdsFromFrame >= 0 && kit.Engine.Time.FrameCount >= holdsFromFrame;

        var result = kit.Runner.RunUntil(Condition, maxFrames);

        Assert.Equal(expected, result);
        Assert.Equal(expectedFrames, kit.Engine.Time.FrameCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Run_calls_before_each_frame_and_stops_when_done_in_fixed_and_real_time(bool realTime)
    {
        // Guards against the host's loop skipping its before-frame work, stepping once too often, or a real-time frame passing more than the slow-frame rule.
        using var kit = new EngineTestKit();
        var before = new List<int>();
        kit.Runner.Run(() => kit.Engine.Time.FrameCount >= 3, () => before.Add(kit.Engine.Time.FrameCount), realTime);
        Assert.Equal([0, 1, 2], before);
        Assert.Equal(3, kit.Engine.Time.FrameCount);
        Assert.InRange(kit.Engine.Time.RealTime, 0.0, 3 * EngineTime.MaxFrameTime);
    }

    [Theory]
    [InlineData(0.016, 0.016f)]
    [InlineData(0.1, 0.1f)]
    [InlineData(2.5, EngineTime.MaxFrameTime)]
    [InlineData(double.PositiveInfinity, EngineTime.MaxFrameTime)]
    [InlineData(-0.5, 0f)]
    [InlineData(double.NaN, 0f)]
    public void A_measured_frame_is_cut_to_the_slow_frame_rule(double measured, float expected)
    {
        // Guards against a stalled or broken clock making the game jump, run backwards or turn its time into NaN.
        Assert.Equal(expected, EngineTime.ClampFrameTime(measured), 1e-6f);
    }
}
