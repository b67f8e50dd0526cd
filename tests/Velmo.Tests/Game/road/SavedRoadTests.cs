using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.UI;
using Velmo.Managers;

namespace Velmo.Tests.Road;

public class SavedRoadTests
{
    [Fact]
    public void A_saved_road_and_fleet_beyond_what_the_level_has_are_played_and_saved_as_the_level_uses_them()
    {
        // Guards against out-of-range saved values being clamped when used but written back unchanged for ever.
        using var kit = new TestKit(loadBoot: false);
        var cars = string.Join(',', Enumerable.Repeat("99", 500));
        kit.Play("{\"m_isTutorialData\":false,\"m_PathCount\":99,\"m_IncomeFlag\":99,\"m_Cars\":[" + cars + "]}", until: () => TestKit.Playing);
        PlayerData.Instance!.SaveData();

        var saved = PlayerData.Parse(File.ReadAllBytes(PlayerData.SavePath))!;
        var level = LevelManager.Instance!;
        var road = level.m_SplineManager!;
        var spawner = level.m_SpawnerManager!;
        Assert.InRange(saved.m_PathCount, 0, road.m_Splines.Count - 1);
        Assert.InRange(saved.m_IncomeFlag, 1, road.m_FinishLines.Count);
        Assert.All(saved.m_Cars, c => Assert.InRange(c, 1, spawner.TopLevel));
        Assert.InRange(saved.m_Cars.Count, 1, 2 * road.m_Splines.Max(s => s.m_MaxCar));
        Assert.True(kit.Logged(LogKind.Warning, "are more than this road holds"));
    }

    [Fact]
    public void A_fleet_an_ad_took_past_the_road_limit_is_kept_whole_on_the_next_start()
    {
        // Guards against the car an ad's two-car bonus brought past the road's limit (a fleet of limit + 1) being cut from the save at the next start or map.
        using var kit = new TestKit(loadBoot: false);
        const int fleet = 21;
        kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[" + string.Join(',', Enumerable.Repeat("1", fleet)) + "]}", until: () => TestKit.Playing);
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        Assert.True(fleet > LevelManager.Instance.m_SplineManager!.m_Splines.Max(s => s.m_MaxCar), "the fixture's fleet is within the road's limit");
        Assert.True(kit.Runner.RunUntil(() => !spawner.m_isFirstCreate, 3600), "the rebuild never ended");
        Assert.Equal(fleet, spawner.m_CarList.Count);
        Assert.Equal(fleet, PlayerData.Instance!.m_Data.m_Cars.Count);
        Assert.False(kit.Logged(LogKind.Warning, "are more than this road holds"));
    }

    [Fact]
    public void A_merge_while_the_saved_fleet_is_being_rebuilt_leaves_the_road_and_the_save_holding_the_same_cars()
    {
        // Guards against a merge during the rebuild on a new map skipping saved cars (a car kept in the save but never on the road) and a merged car driven but never saved.
        using var kit = new TestKit(loadBoot: false);
        kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[2,1,1,1,1,1,3]}", settle: 0, until: () => TestKit.Playing);
        var level = LevelManager.Instance!;
        var spawner = level.m_SpawnerManager!;
        // Three level-1 cars are on the road while the rest are still to come.
        Assert.True(kit.Runner.RunUntil(() => spawner.m_CarList.Count(c => c.m_CarData!.m_Level == 1) == 3, 600));
        Assert.True(spawner.m_isFirstCreate);
        var merge = level.m_MergeManager!;
        merge.CheckMergeButton();
        Assert.True(merge.m_Mergable);
        merge.MergeButton();
        Assert.True(kit.Runner.RunUntil(() => !spawner.m_isFirstCreate, 600), "the rebuild never ended");
        kit.Runner.RunFor(3.0);

        var onRoad = spawner.m_CarList.Select(c => c.m_CarData!.m_Level).Order().ToArray();
        var saved = PlayerData.Instance!.m_Data.m_Cars.Order().ToArray();
        Assert.Equal([1, 1, 2, 2, 3], onRoad);
        Assert.Equal(onRoad, saved);
    }
    [Theory]
    [InlineData("merge")]
    [InlineData("two cars in one frame")]
    [InlineData("an ad's two cars")]
    public void A_paid_car_is_in_the_save_from_the_frame_its_price_is_charged(string purchase)
    {
        // Guards against a save, or a crash copy, holding a merge's three cars gone and the merge charged while the merged car is still a second away, an add-car paid during the spawn cool-down before its car exists, or an ad's cars after the ad's level: a kill then loses what was paid for.
        using var kit = new TestKit(loadBoot: false);
        var coins = purchase == "an ad's two cars" ? 0 : 100_000;
        kit.Play("{\"m_isTutorialData\":false,\"m_MergeLevelIndex\":3,\"m_Cars\":[1,1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":" + coins + ",\"m_MaxValue\":0}}}", settle: 0, until: () => TestKit.Playing);
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        Assert.True(kit.Runner.RunUntil(() => spawner.m_CarList.Count == 3 && !spawner.m_isFirstCreate && spawner.m_CarSpawnable, 600), "the fleet was never rebuilt");
        kit.Runner.RunFor(0.5);
        var ladder = purchase == "merge" ? "Merge" : "AddCar";
        var level0 = IncrementalManager.Instance!.GetProperty(ladder)!.m_CurrentValueIndex;
        var hud = GameScreen.Instance!;

        if (purchase == "merge") hud.OnMerge();
        else if (purchase == "an ad's two cars")
        {
            Assert.True(hud.m_CarAddPropertyButton!.IsAdFace);
            hud.OnAddCar();
            Assert.True(kit.Runner.RunUntil(() => IncrementalManager.Instance.GetProperty(ladder)!.m_CurrentValueIndex > level0, 900), "the ad never paid");
        }
        else
        {
            hud.OnAddCar();
            hud.OnAddCar(); // the second waits out the cool-down the first started
        }
        // What a kill (the file) or a crash (the record a frame starts with) would keep, frame by frame until every car is made.
        for (var frame = 0; frame < 120; frame++)
        {
            kit.Runner.RunFrames(1);
            foreach (var (what, record) in new[] { ("save", PlayerData.Parse(File.ReadAllBytes(PlayerData.SavePath))!), ("record", PlayerData.Instance!.m_Data) })
            {
                var bought = record.m_IncrementalData.m_Data.Single(e => e.m_Id == ladder).m_LevelIndex - level0;
                var cars = string.Join(",", record.m_Cars.Order());
                var expected = purchase switch
                {
                    "merge" => bought switch { 0 => "1,1,1", 1 => "2", _ => "?" },
                    "an ad's two cars" => string.Join(",", Enumerable.Repeat(1, 3 + 2 * bought)),
                    _ => string.Join(",", Enumerable.Repeat(1, 3 + bought)),
                };
                Assert.True(cars == expected, $"frame {frame}, {what}: {bought} bought, cars {cars}");
            }
        }
        Assert.Equal(purchase switch { "merge" => 1, _ => 5 }, spawner.m_CarList.Count);
    }
}
