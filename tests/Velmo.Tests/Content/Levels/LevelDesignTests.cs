/*
 * Checks the four level designs as data, then as loaded scenes driven frame by frame. The first
 * test reads a design, loads the scene of the same name and compares the built road with it. The
 * second compares the designs pairwise through Shape, which turns a road into text. The third
 * writes a save, boots the game from it and counts how often one car changes the coin balance per
 * lap.
 */
using System.Numerics;
using Velmo.Content;
using Velmo.Managers;

namespace Velmo.Tests.Road;

public class LevelDesignTests : IDisposable
{
    /// <summary>
    /// The boot scene is left unloaded because the payout test must write its save file first.
    /// </summary>
    private readonly TestKit _kit = new(loadBoot: false);

    public void Dispose() => _kit.Dispose();

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    [InlineData("Level4")]
    public void Each_map_builds_a_road_whose_layouts_morph_point_for_point_with_ramps_that_share_no_junction(string name)
    {
        // Guards against a map whose layouts cannot morph, whose ramps fight over one junction, or whose target and limits are missing.
        var d = LevelDesigns.Get(_kit.Engine, name)!;
        Assert.Equal(4, d.m_Layouts.Count);
        Assert.Single(d.m_Layouts.Select(l => l.m_Points.Count).Distinct());
        var used = new HashSet<int>();
        // Both ends of a ramp are claimed and the set spans the layouts: segment 3 with span 2
        // takes points 3, 4 and 5, so another ramp starting at 5 fails.
        foreach (var layout in d.m_Layouts)
            for (var i = layout.m_RampSegment; i <= layout.m_RampSegment + layout.m_RampSpan; i++)
                Assert.True(used.Add(i), $"{name}: straight point {i} ends two ramps");
        Assert.All(d.m_FinishLines, x => Assert.InRange(x, d.m_Straight[0][0], d.m_Straight[^1][0]));
        Assert.True(d.m_NextMapIncome > 0f);

        _kit.Engine.Scenes.LoadScene(name);
        _kit.Runner.RunFrames(3);
        var level = LevelManager.Instance!;
        Assert.Equal(d.m_NextMapIncome, level.m_NextMapIncome);
        var road = level.m_SplineManager!;
        Assert.Equal(4, road.m_Splines.Count);
        Assert.Equal(4, level.m_Cameras.Count);
        Assert.All(road.m_Splines, s => Assert.Equal(road.m_ControlPoints.Count, s.m_Points.Count));
        // Bigger layouts take longer laps and hold more cars.
        for (var k = 1; k < 4; k++)
        {
            // Lap times may tie between neighbouring layouts, while the car limit below must
            // strictly rise.
            Assert.True(road.m_Splines[k].m_TourTime >= road.m_Splines[k - 1].m_TourTime, $"{name}: layout {k} is a shorter lap");
            Assert.True(road.m_Splines[k].m_MaxCar > road.m_Splines[k - 1].m_MaxCar);
        }
    }

    [Fact]
    public void The_four_maps_are_different_roads_in_different_places()
    {
        // Guards against maps that differ only in colour.
        var designs = new[] { "Level1", "Level2", "Level3", "Level4" }.Select(n => LevelDesigns.Get(_kit.Engine, n)!).ToArray();
        Assert.Equal(4, designs.Select(d => d.m_Theme).Distinct().Count());
        for (var a = 0; a < 4; a++)
            for (var b = a + 1; b < 4; b++)
                Assert.True(Shape(designs[a]) != Shape(designs[b]), $"maps {a + 1} and {b + 1} share their roads");
        // Some maps leave the ground: hills, passes and an overpass.
        Assert.True(designs.Count(d => d.m_Layouts[^1].m_Points.Any(p => p.Length > 2 && p[2] > 2f)) >= 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void On_the_last_layout_each_finish_line_pays_a_car_once_a_lap_ramps_and_all(int levelIndex)
    {
        // Guards against a car paid twice by a line it crosses as it drops off a ramp onto the road.
        File.WriteAllText(Velmo.Data.Local.PlayerData.SavePath, $"{{\"m_CurrentLevelIndex\":{levelIndex},\"m_isTutorialData\":false,\"m_Cars\":[1],\"m_PathCount\":3,\"m_IncomeFlag\":4}}");
        _kit.Engine.Scenes.LoadScene(Velmo.Content.GameContent.BootScene);
        _kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.Playing, 600));
        // Only one car is saved, so another car's payouts cannot mix into the lap counts.
        Assert.True(_kit.Runner.RunUntil(() => LevelManager.Instance!.m_SpawnerManager!.m_CarList.Count == 1, 600));
        var car = LevelManager.Instance!.m_SpawnerManager!.m_CarList[0];
        var coins = () => Velmo.Data.Local.PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value;
        // Lap boundaries where no line pays: a little past the first line on the straight.
        const float boundary = -9f;
        var laps = new List<int>();
        var pays = 0;
        var last = coins();
        var previousX = car.Transform.Position.X;
        for (var frame = 0; frame < 60 * 200 && laps.Count < 3; frame++)
        {
            _kit.Runner.RunFrames(1);
            var now = coins();
            // Counts frames in which the balance changed, whatever the amount.
            if (now != last) pays++;
            last = now;
            var x = car.Transform.Position.X;
            // A lap ends on the frame that carries the car past the boundary toward larger X, such
            // as from -9.2 to -8.9. The Z limit ignores crossings of that X elsewhere on the loop.
            if (previousX < boundary && x >= boundary && MathF.Abs(car.Transform.Position.Z) < 4f)
            {
                laps.Add(pays);
                pays = 0;
            }
            previousX = x;
        }
        Assert.Equal(3, laps.Count);
        // The first count covers only the stretch from the car's start to the boundary, so it is
        // skipped; the next two are whole laps.
        Assert.Equal([4, 4], laps.Skip(1));
    }

    /// <summary>
    /// Snaps X and Y to even numbers toward zero, so 5.3 gives 4 and -5.3 gives -4. Height is left
    /// out, so maps differing only in height count as the same.
    /// </summary>
    private static string Shape(LevelDesign d)
        => string.Join(";", d.m_Layouts.Select(l => string.Join(" ", l.m_Points.Select(p => $"{MathF.Round(p[0] - p[0] % 2)},{MathF.Round(p[1] - p[1] % 2)}"))));
}
