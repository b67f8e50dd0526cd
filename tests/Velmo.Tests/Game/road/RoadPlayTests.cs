using Velmo.Core;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.Road;

public class RoadPlayTests : IDisposable
{
    private readonly TestKit _kit = new();

    public RoadPlayTests()
    {
        DeveloperKeys.DevMode = true;
        _kit.Play(save: null, settle: 0, until: () => TestKit.Playing);
    }

    public void Dispose() => _kit.Dispose();

    private static LevelManager Level => LevelManager.Instance!;
    private static SpawnerManager Spawner => Level.m_SpawnerManager!;

    private void Press(Key key)
    {
        _kit.Engine.Input.KeyDown(key);
        _kit.Runner.RunFrames(1);
        _kit.Engine.Input.KeyUp(key);
        _kit.Runner.RunFrames(1);
    }

    [Fact]
    public void A_first_play_gets_two_cars_that_earn_at_the_finish_line_with_labels()
    {
        // Guards against a first play without cars, cars that never reach the finish line, or payouts without labels.
        _kit.Runner.RunFor(1.0);
        Assert.Equal(2, Spawner.m_CarList.Count);
        Assert.Equal([1, 1], PlayerData.Instance!.m_Data.m_Cars);
        Assert.All(Spawner.m_CarList, c => Assert.True(c.m_SplineController!.Speed > 0));

        var before = _kit.Coins;
        _kit.Runner.RunFor(20.0);
        Assert.True(_kit.Coins > before, "no coins were earned in 20 s of laps");
        var labels = _kit.Engine.FindObject("Pools")!;
        var shown = new List<FinishUIScript>();
        labels.GetComponentsInChildren(shown);
        Assert.NotEmpty(shown);
        Assert.Contains(shown, l => l.m_MoneyText!.Text == "$5");
        Assert.True(Level._SecValue > 0f);
    }

    [Fact]
    public void A_car_enabled_again_counts_in_the_income_figure_as_soon_as_it_is_read()
    {
        // Guards against the income figure a car's enable asks for being left out, or read before it is worked out, when no other check follows.
        _kit.Runner.RunFor(1.0);
        var steady = Level.m_BaseSecValue;
        var car = Spawner.m_CarList[0];
        var income = car.m_CarData!.m_Income;
        car.SceneObject.SetActive(false);
        car.m_CarData = new CarDataScript { m_Level = 1, m_Income = income * 10, m_Speed = car.m_CarData.m_Speed, m_MaxSpeed = car.m_CarData.m_MaxSpeed, m_BoosterSpeed = car.m_CarData.m_BoosterSpeed };
        car.SceneObject.SetActive(true);

        // Two cars of one income: one of them now earns ten times as much.
        Assert.Equal(steady * 11f / 2f, Level.m_BaseSecValue, 3);
    }

    [Theory]
    [InlineData(new[] { 2, 1, 1 }, new[] { 2, 1, 1 })]
    [InlineData(new[] { 1 }, new[] { 1, 1 })] // left within the first half second: the tutorial's second car comes
    public void A_first_play_left_before_the_tutorial_ends_brings_back_the_cars_bought_in_it(int[] saved, int[] expected)
    {
        // Guards against a tutorial quit halfway losing the player's cars: two new cars drove, the bought ones stayed in the save and never drove again.
        using var kit = new TestKit(loadBoot: false);
        kit.Play("{\"m_isTutorialData\":true,\"m_Cars\":[" + string.Join(",", saved) + "]}", settle: 3.0, until: () => TestKit.Playing);
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        Assert.Equal(expected.OrderBy(l => l), spawner.m_CarList.Select(c => c.m_CarData!.m_Level).OrderBy(l => l));
        Assert.Equal(expected.OrderBy(l => l), PlayerData.Instance!.m_Data.m_Cars.OrderBy(l => l));
        Assert.True(PlayerData.Instance.m_Data.m_isTutorialData, "the tutorial is still to finish");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_double_tap_on_the_road_or_Home_frames_the_road_again_after_a_swipe_and_a_zoom(bool home)
    {
        // Guards against a view turned or zoomed away from the road with no way back but a restart.
        var controller = _kit.Engine.FindFirst<CameraController>()!;
        var rig = controller.m_CameraTransform!;
        var brain = Level.m_CameraBrain!;
        var yaw = rig.LocalEulerAngles.Y;
        var input = _kit.Engine.Input;
        var road = new System.Numerics.Vector2(540f, 900f);
        Assert.False(input.IsOverGui(road));
        input.PointerDown(road);
        for (var i = 1; i <= 10; i++)
        {
            _kit.Runner.RunFrames(1);
            input.PointerMove(road + new System.Numerics.Vector2(40f * i, 0f));
        }
        input.PointerUp(road + new System.Numerics.Vector2(400f, 0f));
        input.Wheel(3f);
        _kit.Runner.RunFor(1.0);
        Assert.True(MathF.Abs(rig.LocalEulerAngles.Y - yaw) > 5f, "the swipe did not turn the view");
        Assert.True(brain.ZoomFactor < 0.9f, "the wheel did not zoom");
        if (home) Press(Key.Home);
        else
        {
            input.Tap(road);
            _kit.Runner.RunFor(0.15);
            input.Tap(road);
        }
        _kit.Runner.RunFor(1.2);
        Assert.False(controller.IsReframing);
        Assert.Equal(yaw, rig.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(1f, brain.ZoomFactor, 0.001f);
    }

    [Fact]
    public void A_car_on_a_booster_strip_runs_at_booster_speed_and_at_its_own_again_after_it()
    {
        // Guards against a booster that never starts, or never ends because the car hears no frame calls while boosting.
        var car = Spawner.m_CarList[0];
        var data = car.m_CarData!;
        Assert.NotEqual(data.m_Speed, data.m_BoosterSpeed);
        var boosted = false;
        var back = false;
        for (var frame = 0; frame < 60 * 90 && !back; frame++)
        {
            _kit.Runner.RunFrames(1);
            var speed = car.m_SplineController!.Speed;
            if (speed == data.m_BoosterSpeed) boosted = true;
            else if (boosted && speed == data.m_Speed) back = true;
        }
        Assert.True(boosted, "the car never ran at booster speed in a minute and a half");
        Assert.True(back, "the car kept its booster speed after the strip");
        Assert.False(car.m_usingBooster);
    }

    [Fact]
    public void Developer_keys_add_cars_morph_the_road_and_add_finish_lines()
    {
        // Guards against the developer shortcuts that make the road playable before the HUD exists.
        _kit.Runner.RunFor(1.0);
        Press(Key.D);
        _kit.Runner.RunFor(0.5);
        Assert.Equal(3, Spawner.m_CarList.Count);

        var road = Level.m_SplineManager!;
        var lengthBefore = road.m_BaseSpline!.Length;
        Press(Key.S);
        _kit.Runner.RunFor(2.5);
        Assert.Equal(1, road.m_CurrentSplineNumber);
        Assert.Equal(1, PlayerData.Instance!.m_Data.m_PathCount);
        Assert.True(road.m_BaseSpline.Length > lengthBefore + 1f, "the road did not grow");
        Assert.True(road.m_Splines[1].m_Ramp!.ActiveSelf);

        Press(Key.A);
        Assert.Equal(2, road.m_CurrentFinishLineNumber);
        Assert.True(road.m_FinishLines[1].SceneObject.ActiveSelf);
        Assert.Equal(2, PlayerData.Instance!.m_Data.m_IncomeFlag);
    }

    [Fact]
    public void Three_cars_of_a_level_merge_into_one_of_the_next_level()
    {
        // Guards against a merge that loses cars, keeps their saved entries, or never creates the merged car.
        _kit.Runner.RunFor(1.0);
        Press(Key.D);
        _kit.Runner.RunFor(0.5);
        var merge = Level.m_MergeManager!;
        Assert.True(merge.m_Mergable);
        merge.MergeButton();
        _kit.Runner.RunFor(1.5);
        Assert.Single(Spawner.m_CarList);
        Assert.Equal(2, Spawner.m_CarList[0].m_CarData!.m_Level);
        Assert.Equal([2], PlayerData.Instance!.m_Data.m_Cars);
    }

    [Fact]
    public void A_car_makes_its_ad_boost_puffs_at_the_first_boost_and_its_merge_flight_as_it_merges()
    {
        // Guards against the parts a car makes at first use (the ad boost's puffs, the merge flight) never made, not played, made again each time, or a failing maker stopping the car.
        _kit.Runner.RunFor(1.0);
        var (car, other) = (Spawner.m_CarList[0], Spawner.m_CarList[1]);
        Assert.Null(car.m_AdBoosterFx);
        Assert.Null(car.m_MergeFeedback);
        other.m_Makers = new CarMakers { MakeAdBoosterFx = _ => throw new InvalidOperationException("no puffs") };

        Spawner.AdSpeedBoost();
        _kit.Runner.RunFrames(1);
        var fx = car.m_AdBoosterFx!;
        Assert.Equal(2, fx.Count);
        Assert.All(fx, f => Assert.True(f.IsPlaying));
        Assert.True(_kit.Logged(LogKind.Error, "no puffs"));
        Assert.Equal(other.m_CarData!.m_BoosterSpeed, other.m_SplineController!.Speed);
        Spawner.m_isAdBoostActive = false;
        _kit.Runner.RunFrames(2);
        Assert.All(fx, f => Assert.False(f.IsPlaying));
        Spawner.AdSpeedBoost();
        _kit.Runner.RunFrames(1);
        Assert.Same(fx, car.m_AdBoosterFx);
        Assert.All(fx, f => Assert.True(f.IsPlaying));

        car.MergeFunc(1f);
        Assert.NotEmpty(car.m_MergeFeedback!.Feedbacks);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_car_pays_a_finish_line_it_is_carried_across_unless_it_is_on_its_merge_flight(bool merging)
    {
        // Guards against three merging cars flying over a line and paying it on their way into the new car.
        _kit.Runner.RunFor(1.0);
        var cars = Spawner.m_CarList;
        foreach (var c in cars) c.m_SplineController!.Enabled = false;
        var line = Level.m_SplineManager!.m_FinishLines[0].Transform;
        var car = cars[0];
        var from = line.Position + line.Right * 4f;
        var to = line.Position - line.Right * 4f + new System.Numerics.Vector3(0f, 1f, 0f);
        car.Transform.Position = from;
        Level.m_MergeManager!.m_MergePoint!.Position = to;
        _kit.Runner.RunFor(2.0);   // past the moment in which a line does not pay the car that just crossed it again
        var before = _kit.Coins;
        if (merging)
        {
            car.MergeFunc(1f);
            _kit.Runner.RunFor(0.9);
        }
        else
            for (var i = 1; i <= 54; i++)
            {
                car.Transform.Position = System.Numerics.Vector3.Lerp(from, to, i / 54f);
                _kit.Runner.RunFrames(1);
            }
        Assert.Equal(merging ? before : before + car.m_CarData!.m_Income, _kit.Coins);
    }

    [Fact]
    public void Each_car_made_raises_its_own_empty_parameter_map()
    {
        // Guards against one shared map handed to every listener, so that a listener adding to it changed every later event.
        var seen = new List<Dictionary<string, object>>();
        Action<Dictionary<string, object>> listener = p =>
        {
            seen.Add(p);
            p["dirty"] = true;
        };
        _kit.Runner.RunFor(1.0);
        EventManager.StartListening(GameEvents.CarSpawn, listener);
        Spawner.AddCarWhenReady(1);
        Spawner.AddCarWhenReady(1);
        _kit.Runner.RunFor(1.0);
        EventManager.StopListening(GameEvents.CarSpawn, listener);
        Assert.Equal(2, seen.Count);
        Assert.NotSame(seen[0], seen[1]);
        Assert.All(seen, p => Assert.Equal(["dirty"], p.Keys));
    }

    [Fact]
    public void A_screen_that_fails_on_the_road_news_leaves_the_road_and_the_other_screens_going()
    {
        // Guards against the road depending on what a screen does with its news: a listener that throws stopped the merge or the others' updates.
        var heard = new List<RoadChange>();
        var news = RoadEvents.Of(_kit.Engine);
        news.Changed += _ => throw new InvalidOperationException("a broken screen");
        news.Changed += n => heard.Add(n.Change);
        _kit.Runner.RunFor(1.0);
        Spawner.AddCarWhenReady(1);
        _kit.Runner.RunFor(1.0);
        Assert.True(Level.m_MergeManager!.m_Mergable);
        Level.m_MergeManager.MergeButton();
        _kit.Runner.RunFor(2.0);
        Assert.Contains(RoadChange.Merged, heard);
        Assert.Equal([2], PlayerData.Instance!.m_Data.m_Cars);
        Assert.Contains(Spawner.m_CarList, c => c.m_CarData!.m_Level == 2);
        Assert.True(_kit.Logged(LogKind.Exception, "a broken screen"));
    }
}
