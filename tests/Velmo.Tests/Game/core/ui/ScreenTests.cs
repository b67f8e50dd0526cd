using System.Numerics;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.UI;

public sealed class CountingScreen : Screen<CountingScreen>
{
}

public class ScreenTests : IDisposable
{
    private readonly TestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private sealed class Count : Feedback
    {
        public int Plays;
        protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity) => Plays++;
    }

    [Fact]
    public void Showing_twice_plays_once_and_hiding_plays_every_time()
    {
        // Guards against a screen replaying its show animation, or skipping a hide the designer relies on.
        var obj = new SceneObject("Screen");
        new SceneObject("Content").Transform.SetParent(obj.Transform);
        var show = new Count();
        var hide = new Count();
        var screen = obj.AddComponent<CountingScreen>();
        screen.m_ShowFeedback = obj.AddComponent<FeedbackPlayer>().Add(show);
        screen.m_HideFeedback = obj.AddComponent<FeedbackPlayer>().Add(hide);
        Assert.False(screen.Content!.ActiveSelf); // content starts hidden
        _kit.Runner.RunFrames(1);
        Assert.Equal(1, hide.Plays); // a hidden screen hides on its first frame

        screen.Show();
        screen.Show();
        Assert.Equal(1, show.Plays);
        screen.Hide();
        screen.Hide();
        Assert.Equal(3, hide.Plays);
        Assert.Same(screen, CountingScreen.Instance);
    }

    [Fact]
    public void The_splash_shows_on_the_first_load_only_unless_asked_for_every_load()
    {
        // Guards against the splash covering every later level, or never hiding again.
        var splash = SplashScreen.Instance;
        Assert.Null(splash); // the user-interface scene is not loaded yet
        _kit.Runner.RunUntil(() => SplashScreen.Instance is not null, 30);
        splash = SplashScreen.Instance!;
        splash.m_ShowEveryLoad = false;
        var content = splash.Content!;

        var level = new Dictionary<string, object> { ["levelindex"] = 0 };
        EventManager.TriggerEvent("LevelClearStart", level);
        Assert.True(content.ActiveSelf);
        EventManager.TriggerEvent("LevelSetupEnd", level);
        Assert.False(content.ActiveSelf);
        EventManager.TriggerEvent("LevelClearStart", level);
        Assert.False(content.ActiveSelf);
        Assert.Equal(1, splash.m_ShowCount);

        splash.m_ShowEveryLoad = true;
        EventManager.TriggerEvent("LevelClearStart", level);
        Assert.True(content.ActiveSelf);
        EventManager.TriggerEvent("LevelSetupEnd", level);
        Assert.False(content.ActiveSelf);
    }

    [Fact]
    public void A_disabled_core_button_greys_all_its_graphics_at_once()
    {
        // Guards against a disabled button whose label or icon still looks pressable.
        var obj = new SceneObject("Button");
        obj.AddComponent<UIRect>();
        var bg = obj.AddComponent<Image>();
        var label = new SceneObject("Label");
        label.Transform.SetParent(obj.Transform);
        var text = label.AddComponent<TextLabel>();
        var button = obj.AddComponent<CoreButton>();
        button.TargetGraphic = bg;
        var disabled = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        button.Colors = ColorBlock.Default with { Disabled = disabled };

        button.Interactable = false;
        Assert.Equal(disabled, bg.Tint);
        Assert.Equal(disabled, text.Tint);
        button.Interactable = true;
        Assert.Equal(Color.White, text.Tint);
    }

    [Fact]
    public void A_tap_on_the_tap_to_play_screen_starts_the_level_and_the_restart_button_ends_a_failed_level()
    {
        // Guards against flow-screen buttons that a finger cannot reach or that do not release their state.
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.WaitingTapToPlay, 600));
        _kit.Runner.RunFrames(30); // let the screen's pop-in settle
        _kit.Engine.Input.Tap(new Vector2(540f, 1000f));
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 120));

        GameManager.Instance!.FailLevel();
        Assert.True(_kit.Runner.RunUntil(() => FailedScreen.Instance!.m_State == Screen.State.Shown, 240));
        _kit.Runner.RunFrames(30);
        var restart = _kit.Engine.FindObject("RestartButton")!.GetComponent<UIRect>()!.Rect.Center;
        _kit.Engine.Input.Tap(restart);
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 240));
        Assert.Equal(Screen.State.Hidden, FailedScreen.Instance!.m_State);
    }

    [Fact]
    public void A_player_act_made_early_releases_the_next_wait_at_once()
    {
        // Guards against a tap on the wait-player-act button being lost when it comes before the state.
        ((ActionWaitPlayerAct)LoopStates.Get(LoopStates.WaitPlayerAct)!.m_Action!).m_IsActive = true;
        Assert.True(_kit.Runner.RunUntil(() => WaitPlayerActScreen.Instance is not null, 60));
        WaitPlayerActScreen.Instance!.OnClickPlayBtn();
        new SceneObject("AutoTap").AddComponent<OnlyTapToPlay>();
        Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 600));
        Assert.False(GameManager.Instance!.m_IsPlayerAct);
    }

    private sealed class OnlyTapToPlay : Component
    {
        protected internal override void OnFrame() => TapToPlayScreen.Instance?.OnClickPlayBtn();
    }

    [Fact]
    public void Dragging_the_joystick_reports_a_unit_direction_and_letting_go_recentres()
    {
        // Guards against a joystick whose moves never reach the screen, a knob left off centre, or a stick drawn that no control reads.
        _kit.Engine.FindObject("GameManager")!.AddComponent<AutoTap>();
        Assert.True(_kit.Runner.RunUntil(() => JoystickScreen.Instance?.m_State == Screen.State.Shown, 600));
        _kit.Runner.RunFrames(5);
        // The shipped screen draws no stick (nothing reads one); a designer's stick is placed here.
        var content = JoystickScreen.Instance!.Transform.GetChild(0);
        var drawn = new List<Graphic>();
        content.SceneObject.GetComponentsInChildren(drawn, includeInactive: true);
        Assert.Empty(drawn);
        var ring = Velmo.Content.UiKit.Node(content, "Joystick", new Vector2(0.5f, 0.5f), new Vector2(180f, 180f));
        var stick = ring.SceneObject.AddComponent<Joystick>();
        stick.TargetGraphic = Velmo.Content.UiKit.Panel(ring, Color.White, 90f);
        stick.m_Knob = Velmo.Content.UiKit.Node(ring.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(80f, 80f));
        stick.m_Radius = 70f;
        _kit.Runner.RunFrames(1);
        var centre = stick.GetComponent<UIRect>()!.Rect.Center;
        _kit.Engine.Input.PointerDown(centre);
        _kit.Engine.Input.PointerMove(centre + new Vector2(500f, 0f));
        _kit.Runner.RunFrames(1);
        Assert.Equal(new Vector2(1f, 0f), stick.Value);
        Assert.True(_kit.Logged(LogKind.Info, "(1.00, 0.00)"));
        _kit.Engine.Input.PointerUp(centre);
        _kit.Runner.RunFrames(1);
        Assert.Equal(Vector2.Zero, stick.m_Knob!.AnchoredPosition);
    }
}
