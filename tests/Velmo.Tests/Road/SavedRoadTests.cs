/*
 * Boots the game on a save whose values lie far outside the level, saves again, and checks that
 * the path, flag and cars in the file are now in range. The bad save is written before the boot
 * scene loads, and the limits are read from the live level.
 */
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.LevelLoop;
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
        File.WriteAllText(PlayerData.SavePath, "{\"m_isTutorialData\":false,\"m_PathCount\":99,\"m_IncomeFlag\":99,\"m_Cars\":[" + cars + "]}");
        kit.Engine.Scenes.LoadScene(Velmo.Content.GameContent.BootScene);
        kit.Engine.FindObject("GameManager")!.AddComponent<AutoTap>();
        Assert.True(kit.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.Playing, 900), "the level never started");
        kit.Runner.RunFor(1.0);
        PlayerData.Instance!.SaveData();

        var saved = PlayerData.Parse(File.ReadAllBytes(PlayerData.SavePath))!;
        var level = LevelManager.Instance!;
        var road = level.m_SplineManager!;
        var spawner = level.m_SpawnerManager!;
        // The path is a zero-based index, so it ends at Count - 1, while the income flag runs from
        // 1 to Count.
        Assert.InRange(saved.m_PathCount, 0, road.m_Splines.Count - 1);
        Assert.InRange(saved.m_IncomeFlag, 1, road.m_FinishLines.Count);
        Assert.All(saved.m_Cars, c => Assert.InRange(c, 1, spawner.TopLevel));
        // Of the 500 cars written, at least one must remain.
        Assert.InRange(saved.m_Cars.Count, 1, road.m_Splines.Max(s => s.m_MaxCar));
        Assert.True(kit.Logged(LogKind.Warning, "are more than this road holds"));
    }
}
