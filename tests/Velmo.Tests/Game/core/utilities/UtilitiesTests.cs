using System.Numerics;
using Velmo.Core;
using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Engine;
using Tools = Velmo.Core.Utilities.Utilities;

namespace Velmo.Tests.Core;

/// <summary>The utilities: the pure functions need no engine; the rest get an engine without the game booted.</summary>
public class UtilitiesTests
{

    [Fact]
    public void Delayed_call_runs_once_on_a_later_frame_and_its_host_removes_itself()
    {
        // Guards against a zero delay running inside the call, running twice, or leaving its host behind.
        using var kit = new TestKit(loadBoot: false);
        var runs = 0;
        Tools.DelayedCall(0f, () => runs++);
        Assert.Equal(0, runs);
        Assert.NotNull(kit.Engine.FindObject("Delayed Call_routine"));

        kit.Runner.RunFrames(1);
        Assert.Equal(1, runs);
        Assert.Null(kit.Engine.FindObject("Delayed Call_routine"));
        kit.Runner.RunFrames(5);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Delayed_call_waits_game_time_and_dies_with_its_scene()
    {
        // Guards against delays counted in frames, and against callbacks outliving an unloaded level.
        using var kit = new TestKit(loadBoot: false);
        var at = -1;
        Tools.DelayedCall(0.5f, () => at = Time.FrameCount);
        kit.Runner.RunFrames(40);
        Assert.Equal(30, at); // asked before the first frame: 30 frames of 1/60 s make 0.5 s

        var ran = false;
        kit.Engine.Scenes.RegisterBuilder("Level", _ => { });
        var load = kit.Engine.Scenes.LoadSceneAsync("Level");
        kit.Runner.RunUntil(() => load.IsDone, 20);
        kit.Engine.Scenes.SetActiveScene(kit.Engine.Scenes.GetSceneByName("Level")!);
        Tools.DelayedCall(0.1f, () => ran = true);
        kit.Engine.Scenes.UnloadSceneAsync("Level");
        kit.Runner.RunFrames(30);
        Assert.False(ran);
    }

    [Theory]
    [InlineData(20f, 20f)]
    [InlineData(40f, 30f)]
    [InlineData(350f, 350f)]
    [InlineData(300f, 330f)]
    [InlineData(361.5f, 361f)]
    public void Euler_angle_clamp_treats_angles_over_180_as_negative(float angle, float expected)
    {
        // Guards against clamping 0..360 angles as if they were signed.
        var r = Tools.EulerAngleClamp(new Vector3(angle, angle, angle), new Vector3(-30f), new Vector3(30f));
        Assert.Equal(new Vector3(expected), r);
    }

    [Theory]
    [InlineData(1080, 1920, 1f, 1f)]
    [InlineData(720, 1280, 2f / 3f, 2f / 3f)]
    [InlineData(1080, 2400, 1f, 1.25f)]
    public void Screen_scales_are_against_the_portrait_reference(int w, int h, float x, float y)
    {
        // Guards against the scales being inverted or taken from the wrong axis.
        using var kit = new TestKit(loadBoot: false);
        kit.Engine.Display.Width = w;
        kit.Engine.Display.Height = h;
        Assert.Equal(x, Tools.XScale, 5);
        Assert.Equal(y, Tools.YScale, 5);
    }

    [Fact]
    public void World_size_comes_from_the_main_camera()
    {
        // Guards against measuring with a camera that is not tagged main.
        using var kit = new TestKit(loadBoot: false);
        Assert.Equal(0f, Tools.WorldHeight);
        var cam = new SceneObject(kit.Engine, "Cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 5f;
        cam.AspectOverride = 0.5f;
        Assert.Equal(10f, Tools.WorldHeight);
        Assert.Equal(5f, Tools.WorldWidth);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 3, null, 2)]
    [InlineData(new[] { 1, 2, 3 }, 1, 2, null)]
    [InlineData(new[] { 1, 2, 1, 3 }, 1, 2, null)]
    [InlineData(new[] { 1, 2, 3 }, 9, null, null)]
    public void Neighbours_use_the_first_occurrence_and_do_not_wrap(int[] items, int item, int? next, int? previous)
    {
        // Guards against wrap-around or matching a later duplicate.
        var list = items.Select(i => (int?)i).ToList();
        Assert.Equal(next, Tools.GetNext(list, item));
        Assert.Equal(previous, Tools.GetPrevious(list, item));
    }

    [Fact]
    public void Random_picks_honour_exclusions_and_cover_every_other_item()
    {
        // Guards against an excluded element being returned, or a biased draw that misses elements.
        using var kit = new TestKit(loadBoot: false); // the draws come from the engine's seeded source
        var list = new List<string> { "a", "b", "c", "d" };
        var seen = new HashSet<string>();
        for (var i = 0; i < 400; i++)
        {
            seen.Add(Tools.GetRandomItemFromList(list, "a"));
            Assert.NotEqual("c", Tools.GetRandomItemFromArray(list.ToArray(), new[] { "c", "d" }));
        }
        Assert.Equal(["b", "c", "d"], seen.Order());

        var v = Tools.RandomVector3(new Vector3(1, 2, 3), new Vector3(1, 2, 3));
        Assert.Equal(new Vector3(1, 2, 3), v);
    }

    [Theory]
    [InlineData(-1f, 0f)]   // below 0: stays where it is
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]    // past 1: stops at the target
    public void Lerps_move_by_their_factor_clamped_to_0_to_1(float factor, float share)
    {
        // Guards against a lerp that overshoots its target or runs away from it when a caller passes a factor outside 0..1.
        using var kit = new TestKit(loadBoot: false);
        var lerps = new (string Name, Action<Transform> Lerp, Func<Transform, float> Read, float Target)[]
        {
            ("LerpLocalPosition", t => Tools.LerpLocalPosition(t, new Vector3(10, 0, 0), factor), t => t.LocalPosition.X, 10f),
            ("LerpPosition", t => Tools.LerpPosition(t, new Vector3(10, 0, 0), factor), t => t.Position.X, 10f),
            ("LerpLocalRotation", t => Tools.LerpLocalRotation(t, new Vector3(0, 80, 0), factor), t => t.LocalEulerAngles.Y, 80f),
            ("LerpRotation", t => Tools.LerpRotation(t, new Vector3(0, 80, 0), factor), t => t.EulerAngles.Y, 80f),
        };
        foreach (var (name, lerp, read, target) in lerps)
        {
            var t = new SceneObject(kit.Engine, name).Transform;
            lerp(t);
            Assert.True(MathF.Abs(share * target - read(t)) < 1e-3f, $"{name} at {factor}: {read(t)}, expected {share * target}");
        }
    }

    [Theory]
    [InlineData(Tools.Axis.x, 7f, 2f, 3f)]
    [InlineData(Tools.Axis.y, 1f, 7f, 3f)]
    [InlineData(Tools.Axis.z, 1f, 2f, 7f)]
    public void Editing_an_axis_replaces_that_axis_alone(Tools.Axis axis, float x, float y, float z)
    {
        // Guards against an edit landing on the wrong axis or clearing the others.
        Assert.Equal(new Vector3(x, y, z), Tools.EditAxis(new Vector3(1, 2, 3), axis, 7f));
    }

    [Theory]
    [InlineData(1f, 4f, 25f)]
    [InlineData(0f, 4f, 0f)]
    [InlineData(4f, 4f, 100f)]
    [InlineData(6f, 4f, 150f)]
    public void A_percent_is_the_count_in_hundredths_of_the_total(float count, float total, float percent)
    {
        // Guards against a percent given as a fraction of 1, or inverted.
        Assert.Equal(percent, Tools.GetPercent(count, total), 4);
    }

    [Fact]
    public void Asset_copies_are_deep_named_and_null_gives_a_logged_default()
    {
        // Guards against copies sharing the saved record with their source, or a null crashing the caller.
        using var kit = new TestKit(loadBoot: false);
        var source = PlayerData.Instance!;
        source.m_Data.m_Cars.Add(3);
        var clone = Tools.Clone(source);
        var saved = Tools.Save(source);
        Assert.Equal("PlayerData(Clone)", clone.name);
        Assert.Equal("PlayerData", saved.name);
        clone.m_Data.m_Cars.Add(4);
        Assert.Equal([3], source.m_Data.m_Cars);

        var fallback = Tools.Clone<PlayerData>(null);
        Assert.NotNull(fallback.m_Data);
        Assert.True(kit.Logged(LogKind.Error, "Velmo.Data.Local.PlayerData was null"));
    }

    [Fact]
    public void System_time_reads_the_engine_wall_clock()
    {
        // Guards against game code reading the machine clock directly.
        using var kit = new TestKit(loadBoot: false, clock: new SettableClock(new DateTimeOffset(1970, 1, 1, 0, 0, 2, TimeSpan.Zero)));
        Assert.Equal(2000.0, Tools.SystemTimeInMilliseconds);
    }

    [Fact]
    public void Coroutine_starter_host_is_named_and_lives_in_the_active_scene()
    {
        // Guards against hosts landing in the wrong scene, where an unload would not stop them.
        static System.Collections.IEnumerator Forever() { while (true) yield return null; }
        using var kit = new TestKit(loadBoot: false);
        CoroutineStarter.Start(Forever(), "Spin");
        var host = kit.Engine.FindObject("Spin_routine");
        Assert.NotNull(host);
        Assert.Same(kit.Engine.Scenes.ActiveScene, host!.Scene);
    }
}
