using System.Numerics;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;
using Velmo.UI;
using static Velmo.Content.UiKit;
using NamedTutorials = Velmo.Managers.TutorialManager;

namespace Velmo.Content;

/// <summary>The user-interface scene, where every screen lives, layered bottom to top.</summary>
public static class UISceneBuilder
{
    public const string Name = "UIScene";

    /// <summary>Centres of the four upgrade-button slots along the bottom, which the tutorial hints point at.</summary>
    public static readonly float[] ButtonSlotsX = [150f, 410f, 670f, 930f];
    public const float ButtonSlotY = 1760f - AdsBuilder.BannerHeight;

    public static void Build(Scene scene)
    {
        var canvasObject = new SceneObject(scene.Engine, "Canvas");
        canvasObject.AddComponent<Canvas>().SortOrder = 10;
        var canvas = canvasObject.AddComponent<UIRect>().Stretch().Transform;
        canvasObject.AddComponent<PlayerKeys>();
        GamepadFocus.Build(canvasObject);

        BuildJoystick(canvas);
        // The hints live inside the HUD, so they show only while a level is played.
        LandscapeLayout.Attach(canvas, HudBuilder.Build(canvas, BuildTutorial).Transform);
        WelcomeBackBuilder.Build(canvas);
        ShopBuilder.Build(canvas);
        BuildTapToPlay(canvas);
        BuildWaitPlayerAct(canvas);
        BuildFailed(canvas);
        CompletedScreenBuilder.Build(canvas);
        BuildSplash(canvas);
        GameFeel.WireInterface(canvasObject);
    }

    private static void BuildSplash(Transform canvas)
    {
        var (splash, content) = Screen<SplashScreen>(canvas, "SplashScreen", pop: false);
        Panel(content, Palette.Navy).RaycastTarget = true; // covers the level while it loads
        Panel(Node(content.Transform, "Glow", new Vector2(0.5f, 0.36f), new Vector2(760f, 760f)), Palette.Yellow.WithAlpha(0.08f), 380f).RaycastTarget = false;
        Icon(Node(content.Transform, "Car", new Vector2(0.5f, 0.36f), new Vector2(360f, 360f)), GameIcons.Car, Palette.Yellow);
        var title = Node(content.Transform, "Title", new Vector2(0.5f, 0.56f), new Vector2(1000f, 190f));
        Text(title, "VELMO", 180f, Palette.Yellow);
        DropShadow(title, 10f, 0.4f);
        var road = Node(content.Transform, "Subtitle", new Vector2(0.5f, 0.64f), new Vector2(1000f, 150f));
        Text(road, "ROAD", 140f, Color.White);
        DropShadow(road, 8f, 0.4f);

        splash.m_LoadingSlider = Bar(Node(content.Transform, "LoadingBar", new Vector2(0.5f, 0.82f), new Vector2(720f, 56f)), Palette.DeepNavy, Palette.Yellow);
        Text(Node(content.Transform, "Loading", new Vector2(0.5f, 0.86f), new Vector2(720f, 70f)), "LOADING...", 44f, Color.White.WithAlpha(0.85f));
        Text(Node(content.Transform, "Hint", new Vector2(0.5f, 0.95f), new Vector2(1000f, 60f)), "Merge cars. Build the longest road.", 38f, Color.White.WithAlpha(0.6f));
        // Every load: between two maps it covers the cleared scene, which would flash the bare sky.
        splash.m_ShowEveryLoad = true;
    }

    private static void BuildTapToPlay(Transform canvas)
    {
        var (screen, content) = Screen<TapToPlayScreen>(canvas, "TapToPlayScreen");
        // The whole screen is the button: a tap anywhere plays.
        var area = Fill(content.Transform, "TapArea");
        area.IgnoreParentFrame = true;
        var areaImage = Panel(area, new Color(0f, 0f, 0f, 0.18f));
        var button = area.SceneObject.AddComponent<CoreButton>();
        button.TargetGraphic = areaImage;
        button.OnClick.AddListener(screen.OnClickPlayBtn);

        var logo = Node(content.Transform, "Logo", new Vector2(0.5f, 0.16f), new Vector2(1000f, 170f));
        Text(logo, "VELMO ROAD", 120f, Color.White);
        DropShadow(logo, 8f, 0.45f);

        var pill = Node(content.Transform, "Prompt", new Vector2(0.5f, 0.72f), new Vector2(700f, 150f));
        Panel(pill, Palette.Navy.WithAlpha(0.85f), 75f).RaycastTarget = false;
        DropShadow(pill, 10f, 0.3f);
        Text(Fill(pill.Transform, "Label"), "TAP TO PLAY", 76f, Palette.Yellow);
        Icon(Node(content.Transform, "Hand", new Vector2(0.5f, 0.82f), new Vector2(200f, 200f), new Vector2(40f, 0f)), GameIcons.Hand, Color.White);
    }

    private static void BuildWaitPlayerAct(Transform canvas)
    {
        var (screen, content) = Screen<WaitPlayerActScreen>(canvas, "WaitPlayerActScreen");
        Panel(content, Palette.Dim);
        var card = Node(content.Transform, "Card", Center, new Vector2(820f, 560f));
        Panel(card, Color.White, 56f);
        DropShadow(card, 16f, 0.3f);
        Text(Node(card.Transform, "Title", new Vector2(0.5f, 0.28f), new Vector2(760f, 140f)), "READY?", 110f, Palette.Ink);
        Button(Node(card.Transform, "GoButton", new Vector2(0.5f, 0.72f), new Vector2(520f, 170f)), "GO!", Palette.Green, screen.OnClickPlayBtn, GameIcons.Play, 80f);
    }

    private static void BuildFailed(Transform canvas)
    {
        var (screen, content) = Screen<FailedScreen>(canvas, "FailedScreen");
        Panel(content, Palette.Dim);
        var card = Node(content.Transform, "Card", Center, new Vector2(860f, 760f));
        Panel(card, Color.White, 56f);
        DropShadow(card, 16f, 0.3f);
        var ribbon = Node(card.Transform, "Ribbon", new Vector2(0.5f, 0f), new Vector2(760f, 150f), new Vector2(0f, 30f));
        Panel(ribbon, Palette.Red, 40f);
        Text(Fill(ribbon.Transform, "Label"), "LEVEL FAILED", 80f, Color.White);
        Icon(Node(card.Transform, "Flag", new Vector2(0.5f, 0.42f), new Vector2(220f, 220f)), GameIcons.Flag, Palette.Red);
        Text(Node(card.Transform, "Body", new Vector2(0.5f, 0.62f), new Vector2(760f, 90f)), "The road will wait for you.", 46f, Palette.Ink.WithAlpha(0.75f));
        Button(Node(card.Transform, "RestartButton", new Vector2(0.5f, 0.83f), new Vector2(560f, 160f)), "TRY AGAIN", Palette.Green, screen.OnClickRestartBtn, GameIcons.Restart, 70f);
    }

    /// <summary>
    /// The joystick screen accompanies play and shows nothing: no control of the game reads a stick,
    /// so a drawn one would only invite the player to try it.
    /// </summary>
    private static void BuildJoystick(Transform canvas) => Screen<JoystickScreen>(canvas, "JoystickScreen", pop: false);

    private static TutorialManager BuildTutorial(Transform parent)
    {
        var root = Fill(parent, "Tutorial");
        var manager = root.SceneObject.AddComponent<TutorialManager>();
        manager.m_TapHintTaps = 10;
        manager.m_AddCarTutorial = Pointer(root.Transform, "AddCarTutorial", 0, "ADD A CAR");
        manager.m_MergeTutorial = Pointer(root.Transform, "MergeTutorial", 1, "MERGE 3 CARS");
        manager.m_IncomeTutorial = Pointer(root.Transform, "IncomeTutorial", 2, "MORE FINISH LINES");
        manager.m_PathTutorial = Pointer(root.Transform, "PathTutorial", 3, "A LONGER ROAD");

        // In the top band, on its own dark pill: it covers no car and reads on every ground.
        var tap = Node(root.Transform, "TapTutorial", Vector2.Zero, new Vector2(460f, 84f), new Vector2(270f, 412f));
        Panel(tap, Palette.Navy.WithAlpha(0.88f), 42f).RaycastTarget = false;
        DropShadow(tap, 6f, 0.3f);
        Icon(Node(tap.Transform, "Hand", new Vector2(0f, 0.5f), new Vector2(68f, 68f), new Vector2(50f, 0f)), GameIcons.Hand, Color.White);
        Text(Node(tap.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(360f, 70f), new Vector2(34f, 0f)), "TAP TO SPEED UP!", 38f, Palette.Yellow);
        tap.SceneObject.SetActive(false);
        manager.m_TapTutorial = tap.SceneObject;
        manager.m_TapTutorialFeedback = tap.SceneObject.AddComponent<FeedbackPlayer>()
            .Add(new ScaleTweenFeedback(tap.Transform, new Vector3(0.8f, 0.8f, 1f), Vector3.One, 0.3f));

        manager.m_NextMap = NextMapBuilder.Build(root.Transform);
        // Tapped before it is ready, it shakes and sounds; its bar already says how far there is to go.
        var waiting = manager.m_NextMap.AddComponent<UpgradeRefusal>();
        waiting.m_Control = manager.m_NextMap.GetComponent<CoreButton>();
        waiting.m_Feedback = HudBuilder.RefusalFeedback(manager.m_NextMap);

        root.SceneObject.AddComponent<NamedTutorials>().m_Tutorials =
        [
            new Tutorial { m_Id = "AddCar", m_TutorialObject = manager.m_AddCarTutorial },
            new Tutorial { m_Id = "Merge", m_TutorialObject = manager.m_MergeTutorial },
            new Tutorial { m_Id = "Income", m_TutorialObject = manager.m_IncomeTutorial },
            new Tutorial { m_Id = "Path", m_TutorialObject = manager.m_PathTutorial },
            new Tutorial { m_Id = "Tap", m_TutorialObject = manager.m_TapTutorial },
        ];
        return manager;
    }

    /// <summary>
    /// A caption with a down arrow in the strip just above one of the upgrade-card slots (where the
    /// merge call shows after the tutorial), and a hand on the card's price. The caption is as wide
    /// as its words and kept inside the screen at the end slots.
    /// </summary>
    private static SceneObject Pointer(Transform parent, string name, int slot, string caption)
    {
        const float margin = 16f;
        var x = ButtonSlotsX[slot];
        var width = MathF.Min(Canvas.ReferenceSize.X - 2f * margin, 110f + caption.Length * 23f);
        // From the top of the strip over the cards (1352) to the bottom of the card (1740).
        var hint = Node(parent, name, Vector2.Zero, new Vector2(245f, 388f), new Vector2(x, ButtonSlotY - 64f));
        var shift = Math.Clamp(x, margin + width / 2f, Canvas.ReferenceSize.X - margin - width / 2f) - x;
        var bubble = Node(hint.Transform, "Caption", new Vector2(0.5f, 0f), new Vector2(width, 76f), new Vector2(shift, 38f));
        Panel(bubble, Palette.Navy.WithAlpha(0.92f), 38f).RaycastTarget = false;
        Icon(Node(bubble.Transform, "Arrow", new Vector2(0f, 0.5f), new Vector2(48f, 48f), new Vector2(44f, 0f)), GameIcons.ArrowDown, Palette.Yellow);
        Text(Node(bubble.Transform, "Label", new Vector2(0.5f, 0.5f), new Vector2(width - 90f, 64f), new Vector2(30f, 0f)), caption, 34f, Palette.Yellow);
        Icon(Node(hint.Transform, "Hand", new Vector2(0.5f, 1f), new Vector2(110f, 110f), new Vector2(88f, -40f)), GameIcons.Hand, Color.White);
        hint.SceneObject.SetActive(false);
        return hint.SceneObject;
    }
}
