using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// A note the host shows over the game for a few seconds at start (the last run's crash report),
/// for a player who started the game from a launcher and never sees the console.
/// </summary>
public sealed class StartNotice : Component
{
    public const float Seconds = 10f;
    /// <summary>Under the game's own canvas, so a pop-up that asks for an answer (the welcome-back card) is never covered.</summary>
    public const int SortOrder = 5;

    private float _left = Seconds;

    /// <summary>Puts <paramref name="title"/> and <paramref name="detail"/> at the bottom of the screen of <paramref name="engine"/>.</summary>
    public static StartNotice Show(VelmoEngine engine, string title, string detail)
    {
        var root = new SceneObject(engine, "StartNotice");
        root.AddComponent<Canvas>().SortOrder = SortOrder;
        var rect = root.AddComponent<UIRect>().Stretch();
        // Over the road's near end, clear of the HUD and of TAP TO PLAY; taps go through it.
        var box = UiKit.Node(rect.Transform, "Box", new Vector2(0.5f, 0.62f), new Vector2(1000f, 150f));
        UiKit.Panel(box, Palette.Navy.WithAlpha(0.92f), 30f).RaycastTarget = false;
        UiKit.Text(UiKit.Node(box.Transform, "Title", new Vector2(0.5f, 0.32f), new Vector2(960f, 60f)), title, 38f, Palette.Yellow).RaycastTarget = false;
        UiKit.Text(UiKit.Node(box.Transform, "Detail", new Vector2(0.5f, 0.72f), new Vector2(960f, 50f)), detail, 30f, Color.White).RaycastTarget = false;
        return root.AddComponent<StartNotice>();
    }

    protected override void OnFrame()
    {
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0f) SceneObject.Engine.Destroy(SceneObject);
    }
}
