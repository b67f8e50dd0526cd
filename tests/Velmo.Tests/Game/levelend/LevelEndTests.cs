using System.Numerics;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.LevelEnd;

public class LevelEndTests : IDisposable
{
    private readonly TestKit _kit = new();
    private readonly List<string> _events = [];

    public LevelEndTests()
    {
        foreach (var name in new[] { "PlayEnd", "FinishStart", "FinishEnd", "LevelCompleteStart", "LevelCompleteEnd", "NextLevelEnd", "LevelFailStart" })
            EventManager.StartListening(name, _ => _events.Add(name));
    }

    public void Dispose() => _kit.Dispose();

    private static PlayerData Player => PlayerData.Instance!;
    private CompletedScreen Screen => CompletedScreen.Instance!;
    private ChanceMeter Meter => Screen.m_ChanceMeter!;

    /// <summary>A returning player (tutorial done) in the given build, playing level 1.</summary>
    private void PlayAsReturningPlayer(ProductionType production)
    {
        LocalVariables.Instance!.m_ProductionType = production;
        _kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[2,1]}", settle: 0, until: () => TestKit.Playing);
        _kit.Runner.RunFrames(5);
    }

    private void Tap(SceneObject obj)
    {
        Assert.True(obj.ActiveInHierarchy, obj.Name + " is not on screen");
        _kit.Engine.Input.Tap(obj.GetComponent<UIRect>()!.Rect.Center);
        _kit.Runner.RunFrames(2);
    }

    /// <summary>Reaches the level's target, taps NEXT MAP and waits for the completed screen.</summary>
    private void TakeNextMap()
    {
        var next = _kit.Engine.FindObject("NextMap")!;
        var button = next.GetComponent<NextMapButton>()!;
        var level = LevelManager.Instance!;
        Assert.True(next.ActiveInHierarchy);
        Assert.False(button.IsReady);
        // A tap before the target is reached changes nothing.
        Tap(next);
        Assert.Equal(GameManager.State.Playing, GameManager.Instance!.m_State);

        level.m_NextMapIncome = 1f;
        level.m_BaseSecValue = MathF.Max(1f, level.NextMapTarget);
        _kit.Runner.RunFrames(1);
        Assert.True(button.IsReady);
        // Income that dips again (a merge in progress) keeps the offer.
        level.m_BaseSecValue = 0f;
        _kit.Runner.RunFrames(1);
        Assert.True(button.IsReady);
        // Enter does what a click on the lit button does.
        _kit.Engine.Input.KeyDown(Key.Enter);
        _kit.Runner.RunFrames(1);
        _kit.Engine.Input.KeyUp(Key.Enter);
        _kit.Runner.RunFrames(2);
        Assert.True(_kit.Runner.RunUntil(() => Screen.m_State == Velmo.Core.UI.Screen.State.Shown, 300), "the completed screen never showed");
        Assert.Equal(["PlayEnd", "FinishStart", "FinishEnd", "LevelCompleteStart"], _events);
    }

    private int CoinIcons() => Screen.m_CurrencySpawnPoint!.ChildCount;

    [Theory]
    [InlineData(ProductionType.Prototype)]
    [InlineData(ProductionType.SoftLaunch)]
    [InlineData(ProductionType.Launch)]
    public void The_next_map_leads_through_the_completed_screen_to_the_next_level_and_pays_what_the_build_promises(ProductionType production)
    {
        // Guards against a level that cannot end, NO, THANKS paying nothing though the card shows a reward, a reward paid twice, and a flow that stalls before the next road.
        PlayAsReturningPlayer(production);
        TakeNextMap();
        var prototype = production == ProductionType.Prototype;
        Assert.Equal(prototype, Screen.m_RewardBox!.ActiveSelf);
        Assert.Equal(!prototype, Meter.m_Container!.ActiveSelf);
        // Collecting pays the base reward in every build, and its caption says how much beside the claim's bigger figure.
        Assert.Equal(prototype ? "COLLECT" : "NO, THANKS +" + Meter.m_BaseReward, Screen.m_CollectLabel!.Text);
        Assert.Equal(prototype ? Screen.m_CollectPaysColor : Screen.m_CollectColor, Screen.m_CollectImage!.Color);
        var collect = Meter.m_BtnCollect!.SceneObject;
        Assert.False(collect.ActiveSelf);
        Assert.True(Meter.m_IsWorking);
        var reward = Meter.m_BaseReward;
        Assert.Equal(CompletedScreen.BaseReward(), reward);
        Assert.True(reward >= RemoteVariables.Instance!.m_Parameters.m_LevelRewardMin);
        _kit.Runner.RunFor(Meter.m_BtnCollectShowDelay + 0.1);
        Assert.True(collect.ActiveSelf);

        var before = _kit.Coins;
        Tap(collect);
        // Paid at once, before any coin flies, and saved; collecting again pays nothing more.
        var paid = reward;
        Assert.InRange(_kit.Coins - before, paid, paid + 200); // cars still cross finish lines behind the screen
        Assert.Equal(0, CoinIcons());
        Assert.Contains($"\"m_Value\":{_kit.Coins}", File.ReadAllText(PlayerData.SavePath));
        Meter.OnBtnClickRewardCollect();
        Assert.InRange(_kit.Coins - before, paid, paid + 200);
        // After NO, THANKS the claim cannot start a video that would pay nothing.
        Assert.False(Meter.m_BtnClaim!.Interactable);
        _kit.Runner.RunFor(0.6);
        Assert.Equal(10, CoinIcons());

        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 600), "the next level never started");
        Assert.Equal("Level2", _kit.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1, GameManager.m_CurrentLevelIndex);
        // The fleet is rebuilt car by car on the new road, then every upgrade is offered again.
        _kit.Runner.RunFor(8.0);
        Assert.Equal(2, LevelManager.Instance!.m_SpawnerManager!.m_CarList.Count);
        Assert.True(GameScreen.Instance!.m_CarAddPropertyButton!.SceneObject.ActiveInHierarchy, "the next level lost its add-car button");
        Assert.DoesNotContain("LevelFailStart", _events);
        Assert.Contains("\"event\":\"level_completed\",\"level\":1", File.ReadAllText(Path.Combine(_kit.DataDir, "analytics.jsonl")));
        // The next level's button asks for its own target.
        Assert.False(_kit.Engine.FindObject("NextMap")!.GetComponent<NextMapButton>()!.IsReady);
    }

    [Fact]
    public void A_claim_pays_base_times_multiplier_once_before_the_coins_fly_and_the_next_level_follows_the_last_coin()
    {
        // Guards against the claimed reward never reaching the wallet, being paid twice, or the level moving on before the coins land.
        PlayAsReturningPlayer(ProductionType.SoftLaunch);
        AdsManager.Instance!.m_IsAdsActive = false; // a claim succeeds at once
        TakeNextMap();
        _kit.Runner.RunFor(0.2);
        var before = _kit.Coins;
        var expected = Meter.m_BaseReward * Meter.m_SelectedMultiplyValue;
        Meter.OnBtnClickRewardClaim();
        Assert.Equal(before + expected, _kit.Coins);
        Assert.False(Meter.m_IsWorking);
        Meter.OnBtnClickRewardClaim();
        Assert.InRange(_kit.Coins - before, expected, expected + 200);

        // Ten coins burst after half a second; the last lands about 1.8 s after the hand-off, and only then the next level is asked for.
        _kit.Runner.RunFor(0.55);
        Assert.Equal(10, CoinIcons());
        _kit.Runner.RunFor(1.0);
        Assert.Equal(GameManager.State.Completed, GameManager.Instance!.m_State);
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State != GameManager.State.Completed, 60));
        Assert.Equal(0, CoinIcons());
    }

    [Fact]
    public void After_a_watched_claim_the_controls_stay_locked_until_the_coins_land_and_the_next_showing_frees_them()
    {
        // Guards against a second claim showing an ad that pays nothing, and NO, THANKS leaving mid-flight with the coins left behind on the screen.
        PlayAsReturningPlayer(ProductionType.SoftLaunch);
        TakeNextMap();
        _kit.Runner.RunFor(Meter.m_BtnCollectShowDelay + 0.1);
        _kit.Engine.Ads.ScriptNextRewardedResult(RewardedResult.Finished);
        var before = _kit.Coins;
        var claim = Meter.m_BtnClaim!;
        var collect = Meter.m_BtnCollect!;
        Tap(claim.SceneObject);
        Assert.True(_kit.Runner.RunUntil(() => _kit.Coins - before >= 2 * Meter.m_BaseReward, 60 * 40), "the watched ad paid nothing");
        _kit.Runner.RunFrames(2);
        Assert.False(claim.Interactable);
        Assert.False(collect.Interactable);
        Tap(collect.SceneObject);
        Assert.Equal(GameManager.State.Completed, GameManager.Instance!.m_State);

        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 600), "the next level never started");
        Assert.Equal(0, CoinIcons());
        Meter.Setup(100);
        Assert.True(claim.Interactable && collect.Interactable);
    }

    [Theory]
    // progress along the bar after the time, then the zone under it: the indicator runs 0 → 1 in 1/3 s and back
    [InlineData(0.1, 3)]
    [InlineData(0.1667, 5)]
    [InlineData(0.2333, 3)]
    [InlineData(0.3, 2)]
    [InlineData(0.3667, 2)]
    [InlineData(0.4333, 3)]
    [InlineData(0.5, 5)]
    [InlineData(0.5667, 3)]
    public void The_indicator_sweeps_to_and_fro_and_the_zone_it_entered_last_sets_the_bonus(double seconds, int multiplier)
    {
        // Guards against a meter that stops at its ends, sweeps at the wrong speed, or pays another zone than the one under the indicator.
        PlayAsReturningPlayer(ProductionType.SoftLaunch);
        TakeNextMap();
        // Setup ran on show; start the sweep afresh so the times are exact.
        Meter.StopMeter();
        _kit.Runner.RunFrames(1);
        Meter.StartMeter(1000);
        _kit.Runner.RunFor(seconds);
        Assert.Equal(multiplier, Meter.m_SelectedMultiplyValue);
        Assert.Equal(multiplier.ToString(), Meter.m_RewardMultiplierText!.Text);
        Assert.Equal("+" + 1000 * multiplier, Meter.m_BonusRewardText!.Text);
        Meter.StopMeter();
        var at = CanvasPoint.Get(Meter.m_Indicator!);
        _kit.Runner.RunFor(0.5);
        Assert.Equal(at, CanvasPoint.Get(Meter.m_Indicator!));
    }

    /// <summary>The zone the needle's selector overlaps where it is drawn now, or 0 between zones.</summary>
    private int ZoneUnderNeedle()
    {
        var selector = Meter.m_SelectorCollisionEmitter!.GetComponent<Collider2D>()!;
        var at = selector.GetComponent<UIRect>()!.Rect.Center;
        var half = selector.Size / 2f;
        foreach (var m in Meter.m_Multipliers)
        {
            var zone = m.m_Collider!;
            var c = zone.GetComponent<UIRect>()!.Rect.Center;
            if (MathF.Abs(at.X - c.X) <= half.X + zone.Size.X / 2f && MathF.Abs(at.Y - c.Y) <= half.Y + zone.Size.Y / 2f) return m.m_Value;
        }
        return 0;
    }

    [Fact]
    public void A_claim_pays_the_zone_under_the_needle_the_player_sees_when_tapping()
    {
        // Guards against paying the zone the needle was in a frame or two earlier than the one drawn, and the needle running on while the claim is held down.
        PlayAsReturningPlayer(ProductionType.SoftLaunch);
        AdsManager.Instance!.m_IsAdsActive = false;
        TakeNextMap();
        Meter.onRewardClaimed -= Screen.OnChanceMeterRewardClaimed; // the meter alone, showing after showing
        var claimed = new List<int>();
        Meter.onRewardClaimed += claimed.Add;
        var claim = Meter.m_BtnClaim!.GetComponent<UIRect>()!;
        var input = _kit.Engine.Input;
        // Every frame of a sweep there and back, and on past the turn.
        for (var frames = 1; frames <= 30; frames++)
        {
            Meter.StopMeter();
            _kit.Runner.RunFrames(1);
            Meter.Setup(1000);
            _kit.Runner.RunFrames(frames);
            var seen = ZoneUnderNeedle();
            var shown = Meter.m_SelectedMultiplyValue;
            Assert.True(seen == 0 || seen == shown, $"after {frames} frames the needle is drawn on x{seen} while the badge says x{shown}");
            var held = frames % 3 == 0;
            var at = CanvasPoint.Get(Meter.m_Indicator!);
            input.PointerDown(claim.Rect.Center);
            if (held)
            {
                // A finger on the claim holds the needle where it was seen.
                _kit.Runner.RunFrames(6);
                Assert.Equal(at, CanvasPoint.Get(Meter.m_Indicator!));
            }
            input.PointerUp(claim.Rect.Center);
            _kit.Runner.RunFrames(1);
            Assert.Equal(frames, claimed.Count);
            Assert.Equal(1000 * shown, claimed[^1]);
            Assert.Equal(at, CanvasPoint.Get(Meter.m_Indicator!));
        }
    }

    [Fact]
    public void The_meter_ignores_unknown_zones_prefers_the_earlier_entry_and_a_claim_with_no_ad_only_frees_the_controls()
    {
        // Guards against stray colliders changing the multiplier, and a failed ad paying or leaving the controls dead.
        PlayAsReturningPlayer(ProductionType.SoftLaunch);
        TakeNextMap();
        Meter.StopMeter();
        var claimed = new List<int>();
        Meter.onRewardClaimed += claimed.Add;
        var stray = new SceneObject(_kit.Engine, "Stray").AddComponent<Collider2D>();
        var value = Meter.m_SelectedMultiplyValue;
        Meter.OnMultiplierChanged(stray, Meter.SceneObject);
        Assert.Equal(value, Meter.m_SelectedMultiplyValue);
        var shared = Meter.m_Multipliers[0].m_Collider!;
        Meter.m_Multipliers.Add(new ChanceMeter.Multiplier { m_Collider = shared, m_Value = 9 });
        Meter.OnMultiplierChanged(shared, Meter.SceneObject);
        Assert.Equal(Meter.m_Multipliers[0].m_Value, Meter.m_SelectedMultiplyValue);

        _kit.Engine.Ads.ScriptNextRewardedResult(RewardedResult.Failed);
        var before = _kit.Coins;
        Meter.OnBtnClickRewardClaim();
        Assert.True(_kit.Runner.RunUntil(() => Meter.m_BtnClaim!.Interactable, 60 * 30));
        _kit.Runner.RunFrames(2);
        Assert.Empty(claimed);
        Assert.InRange(_kit.Coins - before, 0, 200);
        Assert.True(Meter.m_BtnCollect!.Interactable);
        Assert.False(Meter.m_IsWorking);
        Assert.Equal(GameManager.State.Completed, GameManager.Instance!.m_State);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(2, 1f)]
    [InlineData(4, 1.2f)]
    [InlineData(6, 1.44f)]
    public void A_map_the_level_list_brings_round_again_asks_for_more_income_each_time(int levelIndex, float factor)
    {
        // Guards against repeated maps being passed at once, because the fleet carries over and their targets would not (the rule without a road per map).
        File.WriteAllText(PlayerData.SavePath, $"{{\"m_isTutorialData\":false,\"m_CurrentLevelIndex\":{levelIndex}}}");
        KeepOneRoad(_kit);
        _kit.Play(save: null, settle: 0, until: () => TestKit.Playing);
        var level = LevelManager.Instance!;
        Assert.Equal(level.m_NextMapIncome * factor, level.NextMapTarget, 3);
        _kit.Runner.RunFrames(2);
        Assert.EndsWith(CurrencyBar.Format((long)MathF.Ceiling(level.NextMapTarget)) + " per sec", _kit.Engine.FindObject("NextMap")!.GetComponent<NextMapButton>()!.m_ProgressText!.Text);
    }

    /// <summary>Boots with the designer switch for a road per map off: one road grows through every map, as the targets' classic rule expects.</summary>
    private static void KeepOneRoad(TestKit kit)
    {
        Assert.True(kit.Runner.RunUntil(() => RemoteVariables.Instance is { m_IsReady: true }, 600));
        RemoteVariables.Instance!.m_Parameters.m_RoadPerMap = false;
    }

    /// <summary>Plays the level at <paramref name="levelIndex"/> from a save holding <paramref name="cars"/> on layout 2 with three finish lines.</summary>
    private LevelManager PlayLevelWithFleet(TestKit kit, int levelIndex, string cars, bool roadPerMap = false, Action<Parameters>? tune = null)
    {
        if (cars.Length > 0)
            File.WriteAllText(PlayerData.SavePath, $"{{\"m_isTutorialData\":false,\"m_CurrentLevelIndex\":{levelIndex},\"m_Cars\":[{cars}],\"m_PathCount\":2,\"m_IncomeFlag\":3}}");
        if (!roadPerMap) KeepOneRoad(kit);
        else Assert.True(kit.Runner.RunUntil(() => RemoteVariables.Instance is { m_IsReady: true, m_Parameters.m_RoadPerMap: true }, 600), "the packaged game grows one road per map");
        tune?.Invoke(RemoteVariables.Instance!.m_Parameters);
        kit.Play(save: null, settle: 0, until: () => TestKit.Playing);
        kit.Runner.RunFrames(2);
        return LevelManager.Instance!;
    }

    [Theory]
    // index, fleet,          what the target follows
    [InlineData(2, "8,8", false)]  // first visit: the level's own target, however strong the fleet
    [InlineData(4, "1", false)]     // repeat visit, weak fleet: the level's own target grown a fifth
    [InlineData(4, "8,8", true)]    // repeat visit, strong fleet: the arrival income times the growth
    [InlineData(5, "8,7", true)]
    [InlineData(6, "7,7,7", true)]  // a merge waiting on arrival counts as made: a level-8 car
    public void A_repeat_visit_asks_for_growth_on_the_income_the_fleet_arrived_with(int levelIndex, string cars, bool followsFleet)
    {
        // Guards against repeated maps a strong fleet passes the moment it arrives (the rule without a road per map).
        var level = PlayLevelWithFleet(_kit, levelIndex, cars);
        var visits = levelIndex < 4 ? 0 : 1;
        var own = level.m_NextMapIncome * MathF.Pow(level.m_NextMapRepeatGrowth, visits);
        Assert.True(level.m_NextMapArrivalGrowth > 1f, "the packaged level asks for no growth on arrival");
        // Measured on the road as the save left it (layout and finish lines), before any car was rebuilt.
        var merged = cars == "7,7,7" ? 84000f / (3 * 21000f) : 1f;
        Assert.Equal(level.SavedFleetIncomePerSecond() * merged, level.ArrivalIncome, 0);
        var expected = followsFleet ? level.ArrivalIncome * level.m_NextMapArrivalGrowth : own;
        Assert.Equal(followsFleet, expected > own);
        Assert.Equal(expected, level.NextMapTarget, 1);
        Assert.Equal(levelIndex, Player.ArrivalLevelIndex);
        var button = _kit.Engine.FindObject("NextMap")!.GetComponent<NextMapButton>()!;
        // A fleet stronger than a first visit's target may light the button while it comes back onto the road.
        if (followsFleet) Assert.False(button.IsReady);
        // Or, reached before the map's least time is played, it counts that time down.
        var text = button.m_ProgressText!.Text;
        if (!button.IsReady)
            Assert.True(text.EndsWith(" / " + CurrencyBar.Format((long)MathF.Ceiling(expected)) + " per sec", StringComparison.Ordinal)
                || (level.m_BaseSecValue >= expected && text.StartsWith("NEW ROAD IN ", StringComparison.Ordinal)), text);
    }

    [Theory]
    // index, fleet,  growth asked until (coins/s), what the target is
    [InlineData(2, "1", 0f, "own")]            // a weak fleet: the level's own target
    [InlineData(2, "8,8", 0f, "growth")]       // a strong fleet: its complete road's income times the arrival growth
    [InlineData(6, "7,7,7", 0f, "growth")]     // a merge waiting counts as made; a repeat visit asks the same, not the own target grown
    [InlineData(6, "8,8", 1000f, "road")]      // past the designer's income: the road grown again, no more growth
    public void With_a_road_per_map_every_map_asks_for_its_road_and_growth_on_the_fleet_that_arrived(int levelIndex, string cars, float growthUntil, string follows)
    {
        // Guards against maps passed the moment a strong fleet arrives, and against targets that outrun any fleet so the game walls.
        var level = PlayLevelWithFleet(_kit, levelIndex, cars, roadPerMap: true, tune: t => t.m_NextMapGrowthUntil = growthUntil);
        var tuning = RemoteVariables.Instance!.m_Parameters;
        Assert.Equal(level.MergedFleetIncomePerSecond(true), level.ArrivalIncome, 1);
        Assert.True(level.ArrivalIncome >= level.MergedFleetIncomePerSecond(false), "the road grown earns less than the one the fleet arrived on");
        var expected = follows switch
        {
            "own" => level.m_NextMapIncome,
            "growth" => level.ArrivalIncome * level.m_NextMapArrivalGrowth,
            _ => level.ArrivalIncome * tuning.m_NextMapFullRoadShare,
        };
        Assert.Equal(expected, level.NextMapTarget, 1);
        Assert.Equal(follows == "own", expected == level.m_NextMapIncome);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_next_map_starts_its_road_again_at_its_own_prices_and_the_fleet_and_car_ladders_carry_over(bool roadPerMap)
    {
        // Guards against INCOME and ROAD dead for the rest of the game after the first map, against a new road priced as the first one, and against fleet or car ladders lost with the road.
        File.WriteAllText(PlayerData.SavePath, "{\"m_isTutorialData\":false,\"m_Cars\":[4,4],\"m_PathCount\":3,\"m_IncomeFlag\":4,"
            + "\"m_IncrementalData\":{\"m_Data\":[{\"m_Id\":\"AddCar\",\"m_LevelIndex\":40},{\"m_Id\":\"Merge\",\"m_LevelIndex\":20},{\"m_Id\":\"Income\",\"m_LevelIndex\":3},{\"m_Id\":\"Path\",\"m_LevelIndex\":3}]}}");
        Assert.True(_kit.Runner.RunUntil(() => RemoteVariables.Instance is { m_IsReady: true }, 600));
        RemoteVariables.Instance!.m_Parameters.m_RoadPerMap = roadPerMap;
        LocalVariables.Instance!.m_ProductionType = ProductionType.SoftLaunch;
        _kit.Play(save: null, settle: 0, until: () => TestKit.Playing);
        _kit.Runner.RunFrames(5);
        var ladders = RemoteVariables.Instance.m_IncrementalData.m_List;
        int Level(string id) => ladders.First(l => l.m_Id == id).m_CurrentValueIndex;
        int Price(string id) => ladders.First(l => l.m_Id == id).m_Values[1].m_Cost;
        var firstPrices = (Price("Income"), Price("Path"));
        static double PackagedRoadPrice()
        {
            using var packaged = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Programming", "Assets", "RemoteVariables.json")));
            return packaged.RootElement.GetProperty("m_IncrementalData").GetProperty("m_List").EnumerateArray()
                .Where(l => l.GetProperty("m_Id").GetString() is "Income" or "Path")
                .Sum(l => l.GetProperty("m_Values").EnumerateArray().Skip(1).Sum(v => v.GetProperty("m_Cost").GetDouble()));
        }

        TakeNextMap();
        _kit.Runner.RunFor(Meter.m_BtnCollectShowDelay + 0.1);
        Tap(Meter.m_BtnCollect!.SceneObject);
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 600), "the next level never started");
        _kit.Runner.RunFrames(5);
        var data = Player.m_Data;
        Assert.Equal(1, data.m_CurrentLevelIndex);
        Assert.Equal([4, 4], data.m_Cars);
        Assert.Equal(40, Level("AddCar"));
        Assert.Equal(20, Level("Merge"));
        var road = LevelManager.Instance!.m_SplineManager!;
        var hud = GameScreen.Instance!;
        if (roadPerMap)
        {
            Assert.Equal((0, 1), (data.m_PathCount, data.m_IncomeFlag));
            Assert.Equal((0, 1), (road.m_CurrentSplineNumber, road.m_CurrentFinishLineNumber));
            Assert.Equal((0, 0), (Level("Income"), Level("Path")));
            Assert.All(data.m_IncrementalData.m_Data.Where(e => e.m_Id is "Income" or "Path"), e => Assert.Equal(0, e.m_LevelIndex));
            // The cards the last map's complete road had blocked offer their next step again, at this map's higher price.
            Assert.False(hud.m_PathPropertyButton!.m_isMax);
            Assert.False(hud.m_IncomePropertyButton!.m_isMax);
            var whole = ladders.Where(l => l.m_Id is "Income" or "Path").Sum(l => l.m_Values.Skip(1).Sum(v => (double)v.m_Cost));
            Assert.True(whole > PackagedRoadPrice() * 2, "the new road costs what the first one did");
            // An equal share a step of the designer's seconds of the arriving fleet's income, no step below its packaged price.
            Assert.True(whole >= LevelManager.Instance.ArrivalIncome * RemoteVariables.Instance.m_Parameters.m_RoadPriceSeconds * 0.99, "the new road costs less than the designer asks");
            Assert.Equal(Price("Income"), Price("Path"));
        }
        else
        {
            Assert.Equal((3, 4), (data.m_PathCount, data.m_IncomeFlag));
            Assert.Equal((3, 3), (Level("Income"), Level("Path")));
            Assert.Equal(firstPrices, (Price("Income"), Price("Path")));
        }
    }

    [Theory]
    [InlineData(999_999L, "999999")]
    [InlineData(3_178_823L, "3.17M")]
    [InlineData(68_334_450L, "68.3M")]
    [InlineData(999_999_999L, "999M")]  // cut, never rounded up to the target's figure
    [InlineData(2_147_483_647L, "2.14B")]
    [InlineData(999_999_999_999L, "999B")]
    [InlineData(12_345_678_901_234L, "12.3T")]
    [InlineData(long.MaxValue, "9.22Qi")]
    public void The_bar_caption_writes_seven_figures_and_more_short(long value, string text)
    {
        // Guards against a late fleet's "3178823 / 6833445 per sec" running out of the NEXT MAP bar's caption.
        Assert.Equal(text, NextMapButton.Figure(value));
    }

    [Theory]
    // index, least seconds on a map, offered at once
    [InlineData(0, 300f, true)]   // the first map never waits
    [InlineData(1, 300f, false)]  // a later map waits out the least time once its target is reached
    [InlineData(1, 0f, true)]     // no least time: offered when the target is reached
    public void A_later_map_is_offered_no_sooner_than_its_least_time_and_says_when(int levelIndex, float least, bool atOnce)
    {
        // Guards against a strong fleet passing later maps within a minute or two, or a held offer that does not say when it comes.
        var level = PlayLevelWithFleet(_kit, levelIndex, "1", roadPerMap: true, tune: t => t.m_NextMapMinSeconds = least);
        var button = _kit.Engine.FindObject("NextMap")!.GetComponent<NextMapButton>()!;
        level.m_NextMapIncome = 1f;
        level.m_NextMapArrivalGrowth = 1f;
        RemoteVariables.Instance!.m_Parameters.m_NextMapFullRoadShare = 0f;
        void Reach(double seconds)
        {
            for (var t = 0.0; t < seconds; t += 0.5)
            {
                level.m_BaseSecValue = 2f;
                _kit.Runner.RunFor(0.5);
            }
            level.m_BaseSecValue = 2f;
            _kit.Runner.RunFrames(1);
        }
        Reach(1.0);
        Assert.Equal(atOnce, button.IsReady);
        if (atOnce) return;
        Assert.StartsWith("NEW ROAD IN 4:5", button.m_ProgressText!.Text);
        var early = button.m_Progress!.Value;
        Reach(least - 10.0);
        Assert.False(button.IsReady);
        // The wait shows as a bar filling with the time, drawn bright while the button itself waits dimmed.
        Assert.InRange(early, 0f, 0.05f);
        Assert.InRange(button.m_Progress.Value, 0.9f, 0.99f);
        Assert.Equal(Color.White, button.m_ProgressText.Tint);
        Assert.Equal(Color.White, button.m_Progress.Fill!.Tint);
        Reach(12.0);
        Assert.True(button.IsReady);
    }

    [Theory]
    [InlineData("8,8")]          // a small fleet: the shortest layout laps fastest and pays it best
    [InlineData("8,8,7,7,6,6")]
    public void The_road_grown_to_its_end_reaches_what_the_map_asks_of_the_road(string cars)
    {
        // Guards against a target taken from a layout the one-way ROAD card grows past, which the fleet on the complete road could not reach (a wall of days).
        var level = PlayLevelWithFleet(_kit, 5, cars, roadPerMap: true, tune: t => t.m_NextMapGrowthUntil = 1f);
        level.m_NextMapIncome = 1f;
        var road = level.m_SplineManager!;
        while (road.m_CurrentSplineNumber < road.m_Splines.Count - 1) road.UpgradeSplineButton();
        var lines = Math.Min(road.m_Splines[^1].m_MaxFinishLine + 1, road.m_FinishLines.Count);
        while (road.m_CurrentFinishLineNumber < lines) road.AddFinishLineButton();
        Assert.True(_kit.Runner.RunUntil(() => level.m_SpawnerManager is { m_isFirstCreate: false }, 60 * 60), "the fleet never came back");
        _kit.Runner.RunFor(2.0);
        level.CheckSecCoinValue();
        Assert.True(level.m_BaseSecValue >= level.NextMapTarget, $"the complete road earns {level.m_BaseSecValue}/s of the {level.NextMapTarget}/s asked");
    }

    [Fact]
    public void A_restart_mid_level_keeps_the_target_the_level_began_with()
    {
        // Guards against a target that moves with the fleet when the game is left and opened again.
        var level = PlayLevelWithFleet(_kit, 4, "8,7", roadPerMap: true);
        var target = level.NextMapTarget;
        var arrival = level.ArrivalIncome;
        Assert.True(target > level.m_NextMapIncome * level.m_NextMapRepeatGrowth, "the target does not follow the arrival income");
        // The fleet grows during play; the save now holds a much stronger one.
        Player.m_Data.m_Cars.InsertRange(0, [8, 8]);
        Player.SaveData();
        _kit.Runner.RunFrames(2);
        Assert.Equal(target, LevelManager.Instance!.NextMapTarget);
        _kit.Engine.Dispose();

        using var restarted = new TestKit(dataDir: _kit.DataDir);
        var again = PlayLevelWithFleet(restarted, 4, "", roadPerMap: true);
        Assert.True(again.MergedFleetIncomePerSecond(true) > 2f * arrival, "the saved fleet did not grow");
        Assert.Equal(arrival, again.ArrivalIncome);
        Assert.Equal(target, again.NextMapTarget);

        // The next level measures its own arrival.
        Player.m_Data.m_CurrentLevelIndex = 5;
        Player.SaveArrival(Player.ArrivalLevelIndex, -3f);
        Player.SaveData();
        restarted.Engine.Dispose();
        using var next = new TestKit(dataDir: _kit.DataDir);
        var fifth = PlayLevelWithFleet(next, 5, "", roadPerMap: true);
        Assert.True(next.Logged(LogKind.Warning, "m_ArrivalIncome was -3"));
        Assert.Equal(fifth.MergedFleetIncomePerSecond(true), fifth.ArrivalIncome, 1);
        Assert.Equal(5, PlayerData.Instance!.ArrivalLevelIndex);
    }

    [Fact]
    public void A_boost_running_when_the_level_ends_ends_with_it_and_its_offer_is_back_on_the_next_map()
    {
        // Guards against boost offers that never return after the first map, because the level's end stopped their timers.
        PlayAsReturningPlayer(ProductionType.SoftLaunch);
        AdsManager.Instance!.m_IsAdsActive = false;
        var boost = GameScreen.Instance!.m_BoostButtons!.GetComponentInChildren<AdIncomeBoostButtonScript>()!;
        _kit.Runner.RunFrames(2);
        boost.StartTimer();
        _kit.Runner.RunFor(1.0);
        Assert.False(boost.m_isActive);
        Assert.True(LevelManager.Instance!.m_isAdIncomeActive);
        TakeNextMap();
        Screen.OnClickNextBtn();
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 600));
        _kit.Runner.RunFrames(2);
        Assert.True(boost.m_isActive);
        Assert.True(boost.Transform.GetChild(0).SceneObject.ActiveInHierarchy, "the boost offer is not on screen");
        Assert.False(LevelManager.Instance!.m_isAdIncomeActive);
    }
}
