using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Engine;
using NamedTutorials = Velmo.Managers.TutorialManager;

namespace Velmo.Tests.UI;

public class TutorialTests : IDisposable
{
    private readonly TestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private static TutorialManager Manager => Velmo.UI.GameScreen.Instance!.m_TutorialManager!;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_hint_shows_for_a_new_player_and_none_for_a_returning_one(bool newPlayer)
    {
        // Guards against a finished tutorial greeting a returning player with its hints.
        if (!newPlayer) File.WriteAllText(PlayerData.SavePath, "{\"m_isTutorialData\":false}");
        // The hints live in the HUD, which shows when play starts.
        _kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
        Assert.True(_kit.Runner.RunUntil(() => Velmo.Managers.GameManager.Instance?.m_State == Velmo.Managers.GameManager.State.Playing, 900));
        _kit.Runner.RunFrames(2);
        var m = Manager;
        Assert.Equal(newPlayer, m.m_isTutorialActive);
        Assert.Equal(newPlayer, m.m_AddCarTutorial!.ActiveSelf);
        Assert.False(m.m_MergeTutorial!.ActiveSelf);
        Assert.False(m.m_PathTutorial!.ActiveSelf);
        // A new player meets the upgrade buttons one at a time.
        Assert.Equal(newPlayer ? [true, false, false, false] : [true, true, true, true], m.m_Buttons.Select(b => b.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData(true, 0, true)]    // a new player, not tapped yet: taught
    [InlineData(true, 4, true)]    // tapped a little: still taught
    [InlineData(true, 10, false)]  // tapped enough: the hint has done its work
    [InlineData(false, 0, false)]  // a run begun past the tutorial: never
    public void The_tap_hint_teaches_a_new_player_until_they_have_tapped_enough_and_never_comes_back(bool newPlayer, int taps, bool shown)
    {
        // Guards against the "TAP TO SPEED UP!" chip coming back for ever, on every idle moment, map and start.
        if (!newPlayer) File.WriteAllText(PlayerData.SavePath, "{\"m_isTutorialData\":false,\"m_Cars\":[1,1]}");
        _kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
        Assert.True(_kit.Runner.RunUntil(() => Velmo.Managers.GameManager.Instance?.m_State == Velmo.Managers.GameManager.State.Playing, 900));
        _kit.Runner.RunFor(1.0);
        var road = new System.Numerics.Vector2(540f, 900f);
        Assert.False(_kit.Engine.Input.IsOverGui(road));
        for (var i = 0; i < taps; i++)
        {
            _kit.Engine.Input.Tap(road);
            _kit.Runner.RunFor(0.3);
        }
        _kit.Runner.RunFor(6.0); // longer than the idle time after which the hint returns
        Assert.Equal(shown, Manager.m_TapTutorial!.ActiveSelf);
    }

    [Theory]
    [InlineData(0.8, false)] // still counting: a second of no tap during the tutorial
    [InlineData(1.3, true)]
    public void During_the_tutorial_the_tap_hint_comes_back_a_second_after_the_last_tap(double after, bool shown)
    {
        // Guards against the tap check's time read from the wrong tutorial state (five seconds in the tutorial) or the hint never hidden by a tap.
        _kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
        Assert.True(_kit.Runner.RunUntil(() => Velmo.Managers.GameManager.Instance?.m_State == Velmo.Managers.GameManager.State.Playing, 900));
        _kit.Runner.RunFor(1.0);
        Assert.True(Manager.m_TapTutorial!.ActiveSelf);
        _kit.Engine.Input.Tap(new System.Numerics.Vector2(540f, 900f));
        _kit.Runner.RunFrames(1);
        Assert.False(Manager.m_TapTutorial.ActiveSelf);
        _kit.Runner.RunFor(after);
        Assert.Equal(shown, Manager.m_TapTutorial.ActiveSelf);
    }

    [Fact]
    public void Named_hints_are_found_by_exact_id_first_match_only()
    {
        // Guards against a duplicate id toggling the wrong hint, or a typo failing silently.
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        a.SetActive(false);
        b.SetActive(false);
        var host = new SceneObject("Hints");
        var named = host.AddComponent<NamedTutorials>();
        named.m_Tutorials = [new Tutorial { m_Id = "X", m_TutorialObject = a }, new Tutorial { m_Id = "X", m_TutorialObject = b }];
        named.ShowTutorial("X");
        Assert.True(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
        named.HideTutorial("x");
        Assert.True(a.ActiveSelf);
        Assert.True(_kit.Logged(LogKind.Error, "[Hints] Tutorial Not Found (x)"));
    }

    [Fact]
    public void The_per_camera_fog_switch_restores_the_global_setting()
    {
        // Guards against one camera's fog choice leaking into the next camera's image.
        var fog = _kit.Engine.Rendering.Fog;
        fog.Enabled = true;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var noFog = cam.SceneObject.AddComponent<NoFogForCamera>();
        cam.RaisePreRender();
        Assert.False(fog.Enabled);
        Assert.True(noFog.FogOn);
        cam.RaisePostRender();
        Assert.True(fog.Enabled);
    }
}
