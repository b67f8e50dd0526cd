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
}
