using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// The interface on a landscape canvas (1080 units tall, as wide as the window): coins, income and
/// level in a bar across the top with NEXT MAP and the boosts under them, the settings and the shop
/// at the top right, the four upgrade cards two by two in the bottom-right corner with the merge
/// call over them, the banner in the bottom-left corner, and every pop-up whole in the middle. The
/// road has the rest (<see cref="BandLeft"/> to the width less <see cref="BandRightMargin"/>, from
/// <see cref="BandTop"/> to <see cref="BandBottom"/>). Each part switches place live with the canvas's shape.
/// </summary>
public static class LandscapeLayout
{
    public const float BandTop = 336f;
    public const float BandBottom = 950f;
    public const float BandLeft = 24f;
    /// <summary>From the canvas's right edge to the road's: the cards' corner and a gap.</summary>
    public const float BandRightMargin = 570f;

    /// <summary>The narrowest landscape canvas, for which the cameras are framed (wider ones only add room at the sides).</summary>
    public static readonly float NarrowestWidth = Canvas.LandscapeHeight * Canvas.LandscapeAspect;

    private static readonly Vector2 TopLeft = Vector2.Zero;
    private static readonly Vector2 TopRight = new(1f, 0f);
    private static readonly Vector2 BottomRight = Vector2.One;
    private static readonly Vector2 BottomLeft = new(0f, 1f);

    // The cards' corner: a 2 × 2 block, its centre this far from the bottom-right corner.
    private static readonly Vector2 GridCentre = new(-281f, -315f);
    private static readonly Vector2 GridSize = new(530f, 610f);
    private const float ColumnStep = 130f;
    private const float RowStep = 152.5f;

    /// <summary>The banner's corner: three quarters of its portrait size.</summary>
    public const float BannerScale = 0.75f;

    /// <summary>The road's free band on a landscape canvas <paramref name="width"/> wide (and as tall as the player's interface scale makes it).</summary>
    public static RectF Band(float width, float height = Canvas.LandscapeHeight)
        => new(BandLeft, BandTop, width - BandRightMargin - BandLeft, height - (Canvas.LandscapeHeight - BandBottom) - BandTop);

    /// <summary>Gives the HUD's parts their landscape places, and the pop-ups on <paramref name="canvas"/> their frames.</summary>
    public static void Attach(Transform canvas, Transform hud)
    {
        var change = canvas.SceneObject.GetComponent<LandscapeSwitch>() ?? canvas.SceneObject.AddComponent<LandscapeSwitch>();
        var parts = change.m_Parts;
        Place(parts, hud, "Coins", TopLeft, new Vector2(420f, 110f), new Vector2(234f, 75f));
        Place(parts, hud, "PerSecond", TopLeft, new Vector2(320f, 52f), new Vector2(620f, 75f));
        Place(parts, hud, "Level", TopLeft, new Vector2(300f, 90f), new Vector2(946f, 75f));
        Place(parts, hud, NextMapBuilder.Name, TopLeft, new Vector2(360f, 150f), new Vector2(204f, 245f));
        Place(parts, hud, "Boosts", TopLeft, new Vector2(400f, 130f), new Vector2(600f, 245f));
        Place(parts, hud, "TapTutorial", TopLeft, new Vector2(460f, 84f), new Vector2(1046f, 245f));
        Place(parts, hud, "Debug", TopLeft, new Vector2(520f, 80f), new Vector2(290f, 380f));
        Place(parts, hud, "Shop", TopRight, new Vector2(170f, 90f), new Vector2(-240f, 75f));
        Place(parts, hud, "SettingsButton", TopRight, new Vector2(110f, 110f), new Vector2(-80f, 75f));
        var panel = Place(parts, hud, "SettingsPanel", TopRight, new Vector2(110f, 220f), new Vector2(-80f, 250f));
        if (panel is not null) SettingsColumn(parts, change, panel);
        Place(parts, hud, "MergeCall", BottomRight, new Vector2(380f, 88f), GridCentre + new Vector2(0f, -GridSize.Y / 2f - 56f));
        var row = Place(parts, hud, "Upgrades", BottomRight, GridSize, GridCentre);
        string[] cards = ["AddCarButton", "MergeButton", "IncomeButton", "PathButton"];
        string[] hints = ["AddCarTutorial", "MergeTutorial", "IncomeTutorial", "PathTutorial"];
        for (var i = 0; i < cards.Length; i++)
        {
            var cell = new Vector2(i % 2 == 0 ? -ColumnStep : ColumnStep, i < 2 ? -RowStep : RowStep);
            if (row is not null) Place(parts, row, cards[i], UiKit.Center, new Vector2(245f, 290f), cell);
            // A hint is its card and the strip over it; the captions of the lower cards go up to the
            // strip over the block too, so none covers a card, and each is centred over the block.
            if (Find(hud, hints[i]) is not { } hint) continue;
            Place(parts, hint.Transform, BottomRight, new Vector2(245f, 388f), GridCentre + cell + new Vector2(0f, -49f));
            if (Find(hint.Transform, "Caption")?.GetComponent<UIRect>() is { } caption)
                Place(parts, caption.Transform, caption.AnchorMin, caption.SizeDelta, new Vector2(-cell.X, 38f - (i < 2 ? 0f : 2f * RowStep)));
        }

        if (Find(canvas, "UnlockPopup") is { } unlock && Find(unlock.Transform, "Content") is { } content)
            content.AddComponent<PortraitFrame>();
    }

    /// <summary>
    /// The settings panel's landscape column: the sound and vibration switches a little smaller, and
    /// under them the interface-size switch, which means nothing on the portrait canvas and only shows here.
    /// </summary>
    private static void SettingsColumn(List<ShapedPlacement> parts, LandscapeSwitch change, Transform panel)
    {
        const float small = 70f / 90f;
        foreach (var (name, y) in new[] { ("Sound", 0.19f), ("Haptic", 0.5f) })
            if (Find(panel, name) is { } button)
                Place(parts, button.Transform, new Vector2(0.5f, y), new Vector2(70f, 70f), Vector2.Zero, small);
        var rect = UiKit.Node(panel, "UiScale", new Vector2(0.5f, 0.81f), new Vector2(70f, 70f));
        var scale = rect.SceneObject.AddComponent<UiScaleButton>();
        UiKit.Button(rect, "100%", Palette.Green, scale.OnClickScale, null, 24f);
        scale.m_Label = Find(rect.Transform, "Label")?.GetComponent<TextLabel>();
        change.m_LandscapeOnly.Add(rect.SceneObject);
        rect.SceneObject.SetActive(false);
    }

    /// <summary>The banner strip's landscape place: the bottom-left corner, three quarters of its size.</summary>
    public static void PlaceBanner(UIRect banner)
        => banner.SceneObject.AddComponent<ShapedPlacement>()
            .Landscape(BottomLeft, new Vector2(Canvas.ReferenceSize.X, AdsBuilder.BannerHeight) * BannerScale,
                new Vector2(Canvas.ReferenceSize.X, -AdsBuilder.BannerHeight) * BannerScale / 2f, BannerScale);

    private static Transform? Place(List<ShapedPlacement> parts, Transform root, string name, Vector2 anchor, Vector2 size, Vector2 offset)
    {
        if (Find(root, name) is not { } part)
        {
            EngineLog.Warning($"The landscape layout has no place for {name}: it is not in the HUD.");
            return null;
        }
        Place(parts, part.Transform, anchor, size, offset);
        return part.Transform;
    }

    private static void Place(List<ShapedPlacement> parts, Transform part, Vector2 anchor, Vector2 size, Vector2 offset, float contentScale = 1f)
    {
        var placement = part.SceneObject.GetComponent<ShapedPlacement>();
        if (placement is null)
        {
            placement = part.SceneObject.AddComponent<ShapedPlacement>();
            parts.Add(placement);
        }
        placement.Landscape(anchor, size, offset, contentScale);
    }

    private static SceneObject? Find(Transform t, string name)
    {
        if (t.SceneObject.Name == name) return t.SceneObject;
        for (var i = 0; i < t.ChildCount; i++)
            if (Find(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
