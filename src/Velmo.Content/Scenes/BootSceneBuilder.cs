using Velmo.Core;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>The first scene: the services every other scene relies on, and the game manager that boots the rest.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        var engine = scene.Engine;
        new SceneObject(engine, "EventManager").AddComponent<EventManager>();
        var logger = new SceneObject(engine, "Logger").AddComponent<Logger>();
        new SceneObject(engine, "IncrementalManager").AddComponent<IncrementalManager>();
        AdsBuilder.Build(engine);
        new SceneObject(engine, "SoundManager").AddComponent<SoundManager>();
        new SceneObject(engine, "HapticsManager").AddComponent<HapticsManager>();

        var gmObject = new SceneObject(engine, "GameManager");
        var console = DebugConsole(gmObject.Transform, logger);
        var gm = gmObject.AddComponent<GameManager>();
        gm.m_LevelLoopStates = LevelLoopStateDB.Instance;
        gm.LocalVariables = LocalVariables.Instance;
        gm.m_RemoteVariables = RemoteVariables.Instance;
        gm.m_PlayerData = PlayerData.Instance;
        gm.m_DebugConsole = console;
        gmObject.AddComponent<AutoSave>();
        SaveWarningLine(gmObject.Transform);
    }

    /// <summary>
    /// One unobtrusive line along the top edge, over every screen, shown while saves fail. Its place
    /// (canvas y 2 to 38, x 240 to 840) is above the HUD's top row, whose panels start at y 40.
    /// </summary>
    private static void SaveWarningLine(Transform parent)
    {
        var root = new SceneObject(parent.SceneObject.Engine, "SaveWarning");
        root.Transform.SetParent(parent, worldPositionStays: false);
        root.AddComponent<Canvas>().SortOrder = 50;
        var rect = root.AddComponent<UIRect>().Stretch();
        var banner = UiKit.Node(rect.Transform, "Banner", new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(600f, 36f), new System.Numerics.Vector2(0f, 20f));
        UiKit.Panel(banner, Palette.Red.WithAlpha(0.88f), 18f).RaycastTarget = false;
        UiKit.Text(UiKit.Fill(banner.Transform, "Text", 2f), "Progress is not being saved", 28f, Color.White);
        root.AddComponent<Velmo.UI.SaveWarning>().m_Banner = banner.SceneObject;
        banner.SceneObject.SetActive(false);
    }

    /// <summary>An on-screen console over the game, showing the logger's newest lines; the game manager shows it in debug mode only.</summary>
    private static SceneObject DebugConsole(Transform parent, Logger logger)
    {
        var console = new SceneObject(parent.SceneObject.Engine, "DebugConsole");
        console.Transform.SetParent(parent, worldPositionStays: false);
        console.AddComponent<Canvas>().SortOrder = 100;
        var root = console.AddComponent<UIRect>().Stretch();
        var panel = UiKit.Node(root.Transform, "Panel", new System.Numerics.Vector2(0.5f, 0f), new System.Numerics.Vector2(1040f, 560f), new System.Numerics.Vector2(0f, 300f));
        UiKit.Panel(panel, new Color(0f, 0f, 0f, 0.72f), 24f).RaycastTarget = false;
        var text = UiKit.Text(UiKit.Fill(panel.Transform, "Log", 20f), "", 26f, new Color(0.85f, 1f, 0.85f), TextAlign.Left);
        text.VerticalAlign = 0f;
        text.KeepNewestLines = true;
        logger.enableTextColor = true;
        logger.warningColor = Palette.Yellow;
        logger.errorColor = Palette.Red;
        logger.logText = text;
        // Opens the shop whatever the remote switch says, so it can be tried in any build; low, clear of the HUD's top row.
        var shop = UiKit.Node(panel.Transform, "ConsoleShopButton", new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(170f, 76f), new System.Numerics.Vector2(-105f, -58f));
        UiKit.Button(shop, "SHOP", Palette.Orange, static () => Velmo.UI.ShopScreen.Instance?.Show(), null, 36f);
        console.SetActive(false);
        return console;
    }
}
