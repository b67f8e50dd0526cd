using System.Globalization;
using Velmo.Data.Local;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.Road;

public class FleetRestoreTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    public FleetRestoreTests()
    {
        _kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1,1,1,1,1]}", settle: 0, until: () => LevelManager.Instance?.m_SpawnerManager?.m_CarList.Count > 0);
    }

    public void Dispose() => _kit.Dispose();

    private static LevelManager Level => LevelManager.Instance!;
    private static SpawnerManager Spawner => Level.m_SpawnerManager!;

    [Fact]
    public void A_restored_fleet_drives_spread_round_the_loop_not_as_one_convoy()
    {
        // Guards against the saved cars all leaving the spawn point half a second apart, paying and sounding in bursts with long silences between.
        Assert.True(_kit.Runner.RunUntil(() => !Spawner.m_isFirstCreate, 900), "the restore never ended");
        var spline = Spawner.m_StartSpline!;
        var at = Spawner.m_CarList.Select(c => c.m_SplineController!.Distance).Order().ToArray();
        Assert.Equal(6, at.Length);
        var gaps = at.Zip(at.Skip(1), (a, b) => b - a).Append(at[0] + spline.Length - at[^1]);
        // Same-level cars keep their spacing: each close to a sixth of the loop from the next.
        Assert.All(gaps, g => Assert.InRange(g, spline.Length / 6f * 0.8f, spline.Length / 6f * 1.2f));
    }

    [Fact]
    public void The_income_per_second_starts_from_the_saved_fleet_and_the_HUD_shows_the_steady_figure()
    {
        // Guards against the HUD and the next-map bar dipping to one car's income after every restart, and a HUD figure that jumps with every tap while the bar does not.
        Assert.True(Spawner.m_isFirstCreate && Spawner.m_CarList.Count < 6, "the restore already ended");
        var steady = Level.SavedFleetIncomePerSecond();
        Assert.True(steady > 0f);
        Assert.Equal(steady, Level.m_BaseSecValue, 3);
        _kit.Runner.RunFrames(1);
        var text = GameScreen.Instance!.m_SecCoinText!;
        var figure = steady.ToString("F2", CultureInfo.CurrentCulture) + "/sec";
        Assert.Equal(figure, text.Text);

        Assert.True(_kit.Runner.RunUntil(() => !Spawner.m_isFirstCreate, 900));
        Assert.Equal(steady, Level.m_BaseSecValue, 3);
        _kit.Engine.Input.Tap(new System.Numerics.Vector2(540f, 900f));
        _kit.Runner.RunFrames(2);
        Assert.True(Spawner.m_isSpeeding);
        Assert.Equal((steady, figure + "\u00A0\u00D72"), (Level.m_BaseSecValue, text.Text));
        _kit.Runner.RunFor(1.0);
        Assert.Equal(figure, text.Text);
        Assert.Equal(PlayerData.Instance!.m_Data.m_Cars.Count, Spawner.m_CarList.Count);
    }
}
