/*
 * Checks tweens, easing curves and the grid layout against an engine that the test steps by hand.
 * A test starts a tween or sets up a grid, steps the kit, then reads back transforms, rects and
 * the tween's own flags; the easing curves are called directly. Time passes by stepping, so each
 * wait is a frame count: a step is 1/60 s, which makes a 0.2 s tween 12 steps long.
 */
using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public class TweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a time scale or object set
    /// in one case can't reach another.
    /// </summary>
    private readonly EngineTestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Theory]
    // time scale, ignore time scale, seconds until the end
    [InlineData(1f, false, 0.2)]
    [InlineData(0.5f, false, 0.4)]
    [InlineData(0.5f, true, 0.2)]
    public void A_move_runs_from_where_it_is_to_its_target_on_scaled_time_with_the_default_easing(float scale, bool ignoreScale, double seconds)
    {
        // Guards against a tween that jumps, ignores the time scale (or can't), or misses its target.
        var obj = _kit.Object("Mover");
        obj.Transform.LocalPosition = new Vector3(10f, 5f, 2f);
        _kit.Engine.Time.TimeScale = scale;
        var completed = 0;
        var tween = obj.Transform.TweenLocalPosition(new Vector3(-90f, 5f, 2f), 0.2f).SetIgnoreTimeScale(ignoreScale).OnComplete(() => completed++);
        Assert.Equal(Easing.Default, tween.Ease);

        // For 0.2 s the half is 6 frames. At half time scale the same tween needs 0.4 s of frames,
        // so the half is 12, unless it ignores the scale.
        var halfFrames = (int)Math.Round(seconds / 2 / EngineTestKit.FrameTime);
        _kit.Step(halfFrames);
        var expected = 10f + (-100f) * Easing.Evaluate(Easing.Default, 0.5f);
        Assert.Equal(expected, obj.Transform.LocalPosition.X, 0.5f);
        Assert.Equal((5f, 2f), (obj.Transform.LocalPosition.Y, obj.Transform.LocalPosition.Z));

        // The two extra frames absorb rounding in the summed frame times. The end position is then
        // compared without a tolerance, so the last update must write the target itself.
        _kit.Step(halfFrames + 2);
        Assert.Equal(-90f, obj.Transform.LocalPosition.X);
        Assert.Equal((1, false, true), (completed, tween.IsPlaying, tween.IsComplete));
        // Steps past the end show that the callback isn't raised again by a finished tween.
        _kit.Step(5);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_second_move_of_the_same_property_replaces_the_first_and_starts_where_it_had_got_to()
    {
        // Guards against two tweens fighting over one value (a quick double page turn).
        var obj = _kit.Object("Mover");
        var rect = obj.AddComponent<UIRect>();
        var first = rect.TweenAnchoredPosition(new Vector2(-100f, 0f), 0.2f);
        var scaled = obj.Transform.TweenLocalScale(new Vector3(2f), 0.2f); // another property: runs on
        _kit.Step(6);
        var reached = rect.AnchoredPosition.X;
        // Six of 12 frames have run. The value must be clearly under way, or the replacement below
        // would prove nothing about where it starts.
        Assert.InRange(reached, -99f, -1f);
        var second = rect.TweenAnchoredPosition(new Vector2(-200f, 0f), 0.2f);
        Assert.False(first.IsPlaying);
        _kit.Step(1);
        // One frame in, a tween restarted from the original position would still lie above the
        // reached value and fail here.
        Assert.InRange(rect.AnchoredPosition.X, -200f, reached);
        _kit.Step(20);
        Assert.Equal((-200f, false, true), (rect.AnchoredPosition.X, first.IsComplete, second.IsComplete));
        Assert.True(scaled.IsComplete);
        // Finished and replaced tweens must both leave the object's player, or the list would grow
        // with each move.
        Assert.Equal(0, Tweens.PlayerOf(obj)!.Count);
    }

    [Fact]
    public void Delay_kill_and_a_zero_duration()
    {
        // Guards against a delay ignored, a killed tween moving on, or a zero duration never arriving.
        var obj = _kit.Object("Mover");
        var delayed = obj.Transform.TweenLocalScale(new Vector3(3f), 0.1f).SetDelay(0.1f);
        // The delay lasts 6 frames, so nothing may change after 5. The 12 that follow make 17,
        // past the 12 needed for delay and run together.
        _kit.Step(5);
        Assert.Equal(Vector3.One, obj.Transform.LocalScale);
        _kit.Step(12);
        Assert.Equal(new Vector3(3f), obj.Transform.LocalScale);
        Assert.True(delayed.IsComplete);

        var killed = obj.Transform.TweenLocalPosition(new Vector3(50f, 0f, 0f), 1f);
        _kit.Step(3);
        killed.Kill();
        var at = obj.Transform.LocalPosition;
        _kit.Step(10);
        Assert.Equal(at, obj.Transform.LocalPosition);
        Assert.False(killed.IsComplete);

        // A zero duration still needs one step before the target is read.
        obj.Transform.TweenLocalPosition(new Vector3(7f, 0f, 0f), 0f);
        _kit.Step(1);
        Assert.Equal(7f, obj.Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.OutBack)]
    public void Every_easing_starts_at_zero_ends_at_one_and_clamps_outside(Ease ease)
    {
        // Guards against an easing that leaves its value short or past its target at the ends.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 1e-5f);
        Assert.Equal(0f, Easing.Evaluate(ease, -1f), 1e-5f);
        // NaN, which 0f / 0f yields, has to count as the end so that it can't spread into the
        // animated value.
        Assert.Equal(1f, Easing.Evaluate(ease, float.NaN), 1e-5f);
    }

    [Fact]
    public void A_grid_places_active_children_in_rows_inside_its_padding()
    {
        // Guards against cells overlapping, ignoring the padding, or counting hidden children.
        var root = _kit.Object("Grid");
        root.AddComponent<UIRect>().Place(Vector2.Zero, new Vector2(300f, 400f), new Vector2(150f, 200f));
        var grid = root.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100f, 50f);
        grid.Spacing = new Vector2(20f, 10f);
        grid.Padding = new RectOffset(40f, 30f, 5f, 0f);
        var cells = new List<UIRect>();
        for (var i = 0; i < 4; i++) cells.Add(_kit.Object("Cell" + i, root).AddComponent<UIRect>());
        cells[1].SceneObject.SetActive(false);
        _kit.Step(1);
        // 300 wide less 70 of padding holds two cells of 100 with 20 between.
        Assert.Equal(new RectF(40f, 5f, 100f, 50f), cells[0].Rect);
        // The hidden cell takes no slot, so cell 2 gets the second column at x = 40 + 100 + 20,
        // and cell 3 wraps to y = 5 + 50 + 10.
        Assert.Equal(new RectF(160f, 5f, 100f, 50f), cells[2].Rect);
        Assert.Equal(new RectF(40f, 65f, 100f, 50f), cells[3].Rect);
    }
}
