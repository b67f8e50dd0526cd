using System.Numerics;
using Velmo.Engine;
using Velmo.Feedbacks;
using Velmo.Tests.Engine;

namespace Velmo.Tests.Feedbacks;

public sealed class ScaleFeedbackTests
{
    private const float Frame = 0.01f;

    private static (EngineTestKit Kit, HeadlessRunner Runner, FeedbackPlayer Player, Transform Target) Rig(VelmoFeedbackScale scale, Vector3 startScale)
    {
        var kit = new EngineTestKit();
        var target = kit.Object("target").Transform;
        target.LocalScale = startScale;
        scale.AnimateScaleTarget = target;
        var player = kit.Object("player").AddComponent<FeedbackPlayer>().Add(scale);
        return (kit, new HeadlessRunner(kit.Engine, Frame), player, target);
    }

    /// <summary>Plays and samples the x scale each frame until the animation is over.</summary>
    private static List<float> PlayAndSample(FeedbackPlayer player, HeadlessRunner runner, Transform target, float intensity)
    {
        var xs = new List<float>();
        player.Play(Vector3.Zero, intensity);
        xs.Add(target.LocalScale.X);
        for (var i = 0; i < 40; i++)
        {
            runner.RunFrames(1);
            xs.Add(target.LocalScale.X);
        }
        return xs;
    }

    public static TheoryData<string, VelmoFeedbackScale.Modes, float, bool, float, float, float, float, float, float> Cases => new()
    {
        // name, mode, intensity, constant intensity, remap 0, remap 1, start scale, expected first, peak, last
        { "the default pop", VelmoFeedbackScale.Modes.Absolute, 1f, false, 1f, 2f, 1f, 1f, 2.5f, 1f },
        { "half intensity halves the remap bounds", VelmoFeedbackScale.Modes.Absolute, 0.5f, false, 1f, 2f, 1f, 0.5f, 1.25f, 0.5f },
        { "constant intensity ignores the player's", VelmoFeedbackScale.Modes.Absolute, 0.5f, true, 1f, 2f, 1f, 1f, 2.5f, 1f },
        { "additive adds to the scale it had", VelmoFeedbackScale.Modes.Additive, 1f, false, 0f, 1f, 2f, 2f, 3.5f, 2f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Curves_remap_by_mode_and_intensity(string name, VelmoFeedbackScale.Modes mode, float intensity, bool constant,
        float zero, float one, float start, float first, float peak, float last)
    {
        // Guards against a pop that grows to the wrong size, ignores the intensity, or does not settle back.
        var scale = new VelmoFeedbackScale { Mode = mode, RemapCurveZero = zero, RemapCurveOne = one, Timing = { ConstantIntensity = constant } };
        var (kit, runner, player, target) = Rig(scale, new Vector3(start));
        using var _ = kit;
        var xs = PlayAndSample(player, runner, target, intensity);
        Assert.True(Math.Abs(first - xs[0]) < 1e-3, $"{name}: first {xs[0]}");
        Assert.True(Math.Abs(peak - xs.Max()) < 0.02, $"{name}: peak {xs.Max()}");
        Assert.True(Math.Abs(last - xs[^1]) < 1e-3, $"{name}: last {xs[^1]}");
    }

    [Fact]
    public void To_destination_remaps_on_the_way_and_lands_exactly_or_returns_when_reversed()
    {
        // Guards against a scale-to animation stopping short of its destination, or a reversed one not ending where it began.
        var scale = new VelmoFeedbackScale
        {
            Mode = VelmoFeedbackScale.Modes.ToDestination,
            RemapCurveZero = 0f,
            RemapCurveOne = 2f,
            DestinationScale = new Vector3(0.5f),
            AnimateScaleX = Curve.Linear(0f, 0f, 1f, 1f),
            AnimateScaleY = Curve.Linear(0f, 0f, 1f, 1f),
            AnimateScaleZ = Curve.Linear(0f, 0f, 1f, 1f),
        };
        var (kit, runner, player, target) = Rig(scale, Vector3.One);
        using var _ = kit;
        var xs = PlayAndSample(player, runner, target, 1f);
        Assert.Equal(2f, xs[0], 3); // remapped: lerp(1, 0.5, 0) = 1 → 2
        Assert.Equal(0.5f, xs[^1], 5);

        target.LocalScale = new Vector3(3f);
        player.Direction = FeedbackPlayer.Directions.BottomToTop;
        xs = PlayAndSample(player, runner, target, 1f);
        Assert.Equal(3f, xs[^1], 5);
    }

    [Fact]
    public void A_zero_duration_does_nothing_and_a_second_play_waits_unless_additive_plays_are_allowed()
    {
        // Guards against a replayed pop restarting from a half-grown scale, or a zero-length pop leaving a stuck handle.
        var scale = new VelmoFeedbackScale { AnimateScaleDuration = 0f };
        var (kit, runner, player, target) = Rig(scale, Vector3.One);
        using var _ = kit;
        player.Play();
        runner.RunFrames(5);
        Assert.Equal(Vector3.One, target.LocalScale);
        Assert.Null(scale.RoutineHandle is { IsDone: false } ? scale.RoutineHandle : null);

        scale.AnimateScaleDuration = 0.2f;
        player.Play();
        var first = scale.RoutineHandle;
        runner.RunFrames(5);
        player.Play();
        Assert.Same(first, scale.RoutineHandle);
        scale.AllowAdditivePlays = true;
        player.Play();
        Assert.NotSame(first, scale.RoutineHandle);
    }

    [Theory]
    [InlineData(VelmoFeedbackScale.Modes.Additive, 0f, 0.16f, 1f, 5)]   // the card's bump, hidden on the way up
    [InlineData(VelmoFeedbackScale.Modes.Additive, 0f, 0.16f, 1f, 17)]  // ... and in its dip below rest
    [InlineData(VelmoFeedbackScale.Modes.Absolute, 1f, 2f, 1f, 9)]      // the default pop ends at its remapped last value
    public void A_pop_cut_short_by_its_host_hiding_ends_where_a_whole_pop_ends(VelmoFeedbackScale.Modes mode, float zero, float one, float rest, int frames)
    {
        // Guards against a pop cut short leaving its target mid-swing, so that pop after pop (a card hidden at every map change) shrinks it to nothing and taps miss it.
        // The card's bump: up, a little below rest on the way back, then rest.
        var bump = FeedbackCurves.Smooth((0f, 0f), (0.3f, 1f), (0.7f, -0.15f), (1f, 0f));
        var scale = new VelmoFeedbackScale { Mode = mode, RemapCurveZero = zero, RemapCurveOne = one, AnimateScaleDuration = 0.25f };
        if (mode == VelmoFeedbackScale.Modes.Additive) scale.AnimateScaleX = scale.AnimateScaleY = scale.AnimateScaleZ = bump;
        var (kit, runner, player, target) = Rig(scale, new Vector3(rest));
        using var _ = kit;
        for (var cut = 0; cut < 60; cut++)
        {
            player.Play();
            runner.RunFrames(frames);
            player.SceneObject.SetActive(false);
            runner.RunFrames(1);
            player.SceneObject.SetActive(true);
            Assert.True(Math.Abs(rest - target.LocalScale.X) < 1e-4, $"after {cut + 1} cut pops: {target.LocalScale.X}");
        }
        Assert.Equal(rest, target.LocalScale.Y, 4);
    }
}
