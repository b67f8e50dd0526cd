using System.Numerics;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.Tests.Engine;

namespace Velmo.Tests.Feedbacks;

public sealed class PositionFeedbackTests
{
    private const float Frame = 0.01f;

    private sealed class Rig : IDisposable
    {
        public readonly EngineTestKit Kit = new();
        public readonly HeadlessRunner Runner;
        public readonly FeedbackPlayer Player;
        public readonly VelmoFeedbackPosition Feedback;
        public readonly SceneObject[] Targets;

        public Rig(VelmoFeedbackPosition feedback, params Vector3[] starts)
        {
            Runner = new HeadlessRunner(Kit.Engine, Frame);
            Targets = [.. starts.Select((p, i) =>
            {
                var t = Kit.Object("target" + i);
                t.Transform.Position = p;
                return t;
            })];
            feedback.AnimatePositionTargets = Targets;
            Feedback = feedback;
            Player = Kit.Object("player").AddComponent<FeedbackPlayer>().Add(feedback);
        }

        public void Dispose() => Kit.Dispose();
    }

    [Fact]
    public void Defaults_move_from_where_the_target_stood_to_the_absolute_destination()
    {
        // Guards against A-to-B adding its destination to the start, which the default relative flag might suggest.
        using var rig = new Rig(new VelmoFeedbackPosition(), new Vector3(3f, 0f, 0f));
        rig.Player.Play();
        rig.Runner.RunFrames(30);
        Assert.Equal(Vector3.One, rig.Targets[0].Transform.Position);
    }

    [Fact]
    public void To_destination_moves_relative_to_where_the_target_stands_each_play()
    {
        // Guards against a relative move reusing the first start position, so a second play would not move further.
        using var rig = new Rig(new VelmoFeedbackPosition { Mode = VelmoFeedbackPosition.Modes.ToDestination, DestinationPosition = new Vector3(0f, 2f, 0f) }, Vector3.Zero);
        rig.Player.Play();
        rig.Runner.RunFrames(30);
        rig.Player.Play();
        rig.Runner.RunFrames(30);
        Assert.Equal(new Vector3(0f, 4f, 0f), rig.Targets[0].Transform.Position);
    }

    [Fact]
    public void Targets_start_one_after_another_and_each_reports_after_its_wait()
    {
        // Guards against every target starting at once, or the reached callback firing before the wait.
        using var rig = new Rig(new VelmoFeedbackPosition { Mode = VelmoFeedbackPosition.Modes.ToDestination, DestinationPosition = Vector3.UnitX }, Vector3.Zero, Vector3.Zero);
        var reached = new List<double>();
        rig.Feedback.OnObjReached += () => reached.Add(rig.Kit.Engine.Time.GameTime);
        rig.Player.Play();
        rig.Runner.RunFrames(10);
        Assert.NotEqual(0f, rig.Targets[0].Transform.Position.X);
        Assert.Equal(0f, rig.Targets[1].Transform.Position.X);
        rig.Runner.RunFrames(60);
        Assert.Equal(2, reached.Count);
        Assert.Equal(0.2, reached[0], 2);
        Assert.Equal(0.4, reached[1], 2);
    }

    [Fact]
    public void A_reversed_play_runs_from_b_back_to_a_and_a_tracked_move_blocks_a_replay()
    {
        // Guards against a reversed movement ending off its start, or a replay stacking a second movement on a running one.
        using var rig = new Rig(new VelmoFeedbackPosition { DestinationPosition = new Vector3(5f, 0f, 0f) }, Vector3.Zero);
        rig.Player.Direction = FeedbackPlayer.Directions.BottomToTop;
        rig.Player.Play();
        Assert.Equal(5f, rig.Targets[0].Transform.Position.X, 3);
        var handle = rig.Feedback.RoutineHandles[0];
        rig.Runner.RunFrames(3);
        rig.Player.Play();
        Assert.Same(handle, rig.Feedback.RoutineHandles[0]);
        rig.Runner.RunFrames(30);
        Assert.Equal(Vector3.Zero, rig.Targets[0].Transform.Position);
        Assert.Null(rig.Feedback.RoutineHandles[0]);
    }

    [Theory]
    [InlineData(VelmoFeedbackPosition.Modes.AtoB)]
    [InlineData(VelmoFeedbackPosition.Modes.ToDestination)]
    public void Switching_the_player_off_stops_its_movements_and_a_new_play_runs_alone(VelmoFeedbackPosition.Modes mode)
    {
        // Guards against a movement that runs on after its player's component is switched off (its object still active), and a later play running a second one beside it.
        using var rig = new Rig(new VelmoFeedbackPosition { Mode = mode, AnimatePositionDuration = 1f, DestinationPosition = new Vector3(4f, 0f, 0f) }, Vector3.Zero);
        rig.Player.Play();
        rig.Runner.RunFrames(50);
        var stoppedAt = rig.Targets[0].Transform.Position.X;
        Assert.InRange(stoppedAt, 0.5f, 3.5f);

        rig.Player.Enabled = false;
        rig.Runner.RunFrames(20);
        Assert.Equal(stoppedAt, rig.Targets[0].Transform.Position.X);
        Assert.Null(rig.Feedback.RoutineHandles[0]);

        rig.Player.Enabled = true;
        rig.Player.Play();
        rig.Runner.RunFrames(1);
        Assert.Equal(1, rig.Kit.Engine.Routines.Count);
        rig.Runner.RunFrames(120);
        Assert.Equal(mode == VelmoFeedbackPosition.Modes.AtoB ? 4f : stoppedAt + 4f, rig.Targets[0].Transform.Position.X, 3);
    }

    [Fact]
    public void Along_curve_offsets_the_axis_by_the_wave_and_ends_on_the_start()
    {
        // Guards against the per-axis curves being applied absolutely, or a wave that does not come back to rest.
        using var rig = new Rig(new VelmoFeedbackPosition { Mode = VelmoFeedbackPosition.Modes.AlongCurve, AnimateY = true, AnimatePositionDuration = 1f }, new Vector3(0f, 10f, 0f));
        var ys = new List<float>();
        rig.Player.Play();
        for (var i = 0; i < 110; i++)
        {
            rig.Runner.RunFrames(1);
            ys.Add(rig.Targets[0].Transform.Position.Y);
        }
        Assert.Equal(11f, ys.Max(), 2);
        Assert.Equal(9f, ys.Min(), 2);
        Assert.Equal(10f, ys[^1], 4);
        Assert.Equal(0f, rig.Targets[0].Transform.Position.X);
    }

    [Fact]
    public void A_feedback_without_targets_warns_once_and_plays_nothing()
    {
        // Guards against a designer's missing target throwing at every play instead of saying so once, or moving something else in its place.
        using var kit = new EngineTestKit();
        var owner = kit.Object("player");
        owner.Transform.Position = new Vector3(3f, 0f, 0f);
        var feedback = new VelmoFeedbackPosition { DestinationPosition = new Vector3(9f, 9f, 9f) };
        var reached = 0;
        feedback.OnObjReached += () => reached++;
        var player = owner.AddComponent<FeedbackPlayer>().Add(feedback);
        var routines = kit.Engine.Routines.Count;
        player.Play();
        Assert.Equal(routines, kit.Engine.Routines.Count); // no movement started
        player.Play();
        kit.Step(60);
        Assert.Single(kit.Log, l => l.Message.Contains("The animate position target for player (VelmoFeedbackPosition) is null", StringComparison.Ordinal));
        Assert.DoesNotContain(kit.Log, l => l.Kind == LogKind.Exception);
        Assert.Equal((0, new Vector3(3f, 0f, 0f)), (reached, owner.Transform.Position));
        Assert.Empty(feedback.RoutineHandles);
    }
}
