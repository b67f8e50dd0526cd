using System.Numerics;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;
using static Velmo.Content.UiKit;

namespace Velmo.Content;

/// <summary>
/// The ads manager's object for the boot scene: its canvas with the banner strip, the notice shown
/// when no rewarded ad is ready, and the developer's ads test panel; beside it the controllers'
/// object with the analytics bridge.
/// </summary>
public static class AdsBuilder
{
    /// <summary>Above the game's screens, below the debug console; the SDK's own ads draw above all.</summary>
    public const int SortOrder = 60;
    public const float BannerHeight = 150f;
    public const string NoVideoText = "No video available right now. Try again soon.";

    public static AdsManager Build(VelmoEngine engine)
    {
        // The manager hides its banner strip on creation, so its references must be set first.
        using var build = engine.BeginBuild();

        var controllers = new SceneObject(engine, "ControllerManager");
        controllers.AddComponent<ControllerManager>();
        controllers.AddComponent<ControllerAnalytics>();

        var root = new SceneObject(engine, "AdsManager");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var canvas = root.AddComponent<UIRect>().Stretch().Transform;
        var manager = root.AddComponent<AdsManager>();
        manager.m_BannerLine = BannerLine(canvas);
        manager.m_RewardStatePopup = NoVideoNotice(canvas);
        TestPanel(canvas, manager);
        return manager;
    }

    /// <summary>The strip the banner covers: a quiet band, so the game's layout keeps it free.</summary>
    private static SceneObject BannerLine(Transform canvas)
    {
        var line = Node(canvas, "BannerLine", new Vector2(0.5f, 1f), new Vector2(Canvas.ReferenceSize.X, BannerHeight), new Vector2(0f, -BannerHeight / 2f));
        Panel(line, Palette.DeepNavy).RaycastTarget = false;
        LandscapeLayout.PlaceBanner(line);
        return line.SceneObject;
    }

    private static RewardedStatePopUp NoVideoNotice(Transform canvas)
    {
        var holder = Fill(canvas, "RewardedStatePopUp");
        var pill = Node(holder.Transform, "Container", new Vector2(0.5f, 0.62f), new Vector2(960f, 120f));
        Panel(pill, Palette.Ink.WithAlpha(0.92f), 60f).RaycastTarget = false;
        DropShadow(pill, 8f, 0.3f);
        Text(Fill(pill.Transform, "Label", 24f), NoVideoText, 40f, Color.White);
        pill.SceneObject.SetActive(false);

        var popup = holder.SceneObject.AddComponent<RewardedStatePopUp>();
        popup.m_Container = pill.SceneObject;
        popup.m_HideDelay = 2f;
        return popup;
    }

    /// <summary>Buttons that ask for ads by hand and switch them on and off; hidden until the developer key shows it.</summary>
    private static void TestPanel(Transform canvas, AdsManager manager)
    {
        var holder = Fill(canvas, "AdsScreen");
        var screen = holder.SceneObject.AddComponent<AdsScreen>();
        var panel = Node(holder.Transform, "Panel", new Vector2(0.5f, 0f), new Vector2(1000f, 330f), new Vector2(0f, 260f));
        Panel(panel, Palette.DeepNavy.WithAlpha(0.9f), 32f);
        Text(Node(panel.Transform, "Title", new Vector2(0.5f, 0f), new Vector2(900f, 60f), new Vector2(0f, 45f)), "ADS TEST", 40f, Palette.Yellow);
        var size = new Vector2(440f, 100f);
        Button(Node(panel.Transform, "Inter", new Vector2(0.27f, 0.45f), size), "INTER", Palette.Orange, screen.Inter, fontSize: 44f);
        Button(Node(panel.Transform, "Rewarded", new Vector2(0.73f, 0.45f), size), "REWARDED", Palette.Green, screen.Rewarded, fontSize: 44f);
        Button(Node(panel.Transform, "AdsOn", new Vector2(0.27f, 0.8f), size), "ADS ON", Palette.Sky, manager.EnableAds, fontSize: 44f);
        Button(Node(panel.Transform, "AdsOff", new Vector2(0.73f, 0.8f), size), "ADS OFF", Palette.Red, manager.DisableAds, fontSize: 44f);
        panel.SceneObject.SetActive(false);
    }
}
