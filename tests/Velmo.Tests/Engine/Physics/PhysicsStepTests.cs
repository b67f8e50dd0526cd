using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class PhysicsStepTests
{
    [Theory]
    [InlineData(60, 1f, 50)]
    [InlineData(144, 1f, 50)]
    [InlineData(60, 2f, 100)]
    [InlineData(60, 0f, 0)]
    public void One_second_of_frames_runs_the_fixed_steps_of_one_second_of_game_time(int fps, float timeScale, int expected)
    {
        // Guards against steps drifting with frame rate or time scale, and the fixed step leaking into per-frame DeltaTime.
        using var kit = new EngineTestKit();
        var physics = kit.AddProbe(kit.Object("body"), "b");
        kit.Engine.Time.TimeScale = timeScale;
        float deltaInStep = 0f, deltaInFrame = -1f;
        physics.PhysicsDo = _ => deltaInStep = kit.Engine.Time.DeltaTime;
        physics.FrameDo = _ => deltaInFrame = kit.Engine.Time.DeltaTime;

        for (var i = 0; i < fps; i++) kit.Engine.Step(1f / fps);

        Assert.Equal(expected, kit.Calls.Count(c => c == "b.Physics"));
        if (expected > 0) Assert.Equal(EngineTime.FixedDeltaTime, deltaInStep);
        Assert.Equal(timeScale / fps, deltaInFrame, 1e-6f);
        Assert.Equal(0, kit.Engine.DroppedPhysicsSteps);
    }

    [Fact]
    public void A_huge_frame_runs_at_most_the_cap_and_drops_the_rest_with_a_warning()
    {
        // Guards against a long stall running hundreds of steps, miscounting the dropped ones, or carrying them over.
        using var kit = new EngineTestKit();
        kit.AddProbe(kit.Object("body"), "b");

        kit.Engine.Step(10f);

        Assert.Equal(VelmoEngine.MaxPhysicsStepsPerFrame, kit.Calls.Count(c => c == "b.Physics"));
        Assert.Equal(500 - VelmoEngine.MaxPhysicsStepsPerFrame, kit.Engine.DroppedPhysicsSteps);
        Assert.True(kit.Logged(LogKind.Warning, "dropped"));

        kit.Calls.Clear();
        kit.Engine.Step(EngineTime.FixedDeltaTime);
        Assert.Equal(1, kit.Calls.Count(c => c == "b.Physics"));
    }
}
