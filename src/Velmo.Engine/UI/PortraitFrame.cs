using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Shows a layout made for the portrait canvas on a landscape one: the children keep their portrait
/// places inside a portrait frame, scaled so what they hold fits the screen, and centred on it. On
/// the portrait canvas it changes nothing. It fits again whenever the canvas changes shape.
/// </summary>
public sealed class PortraitFrame : Component
{
    /// <summary>Room kept free at the screen's edges, in canvas units.</summary>
    public float Margin = 24f;

    /// <summary>The largest scale the layout is shown at (a small card is not blown up past it).</summary>
    public float MaxScale = 1f;

    private Vector2 _fittedFor;
    private float _fittedMax;
    private float _fittedUi;

    protected internal override void OnEnable() => Fit();

    protected internal override void OnFrame() => Fit();

    /// <summary>Fits the frame to the canvas as it is now, unless it already was.</summary>
    public void Fit()
    {
        if (GetComponent<UIRect>() is not { } rect) return;
        var display = SceneObject.Engine.Display;
        if (display.CanvasSize == _fittedFor && MaxScale == _fittedMax && display.UiScale == _fittedUi) return;
        _fittedFor = display.CanvasSize;
        _fittedMax = MaxScale;
        _fittedUi = display.UiScale;
        rect.ChildFrameOffset = Vector2.Zero;
        rect.ContentScale = 1f;
        if (!display.Landscape)
        {
            rect.ChildFrame = Vector2.Zero;
            return;
        }
        // Measured once at full size in a centred portrait frame, then scaled and moved to fit.
        rect.ChildFrame = Canvas.ReferenceSize;
        var own = rect.Rect;
        var origin = own.Center - Canvas.ReferenceSize / 2f;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < Transform.ChildCount; i++) Bounds(Transform.GetChild(i), ref min, ref max);
        if (min.X > max.X) return;
        // What lies past the portrait screen's edges (pages of a carousel waiting at its sides) never showed there either.
        min = Vector2.Clamp(min, origin, origin + Canvas.ReferenceSize);
        max = Vector2.Clamp(max, origin, origin + Canvas.ReferenceSize);
        var size = max - min;
        // A player who asked for a larger interface gets larger pop-ups, as far as they fit.
        var k = MathF.Min(MaxScale * MathF.Max(1f, display.UiScale), MathF.Min((own.Width - 2f * Margin) / MathF.Max(size.X, 1f), (own.Height - 2f * Margin) / MathF.Max(size.Y, 1f)));
        k = MathF.Max(k, 0.05f);
        var middle = (min + max) / 2f - origin;
        rect.ContentScale = k;
        rect.ChildFrameOffset = k * (Canvas.ReferenceSize / 2f - middle);
    }

    /// <summary>The span of every fixed box under <paramref name="t"/>, shown or not; a backdrop that ignores the frame counts for nothing.</summary>
    private static void Bounds(Transform t, ref Vector2 min, ref Vector2 max)
    {
        if (t.SceneObject.GetComponent<UIRect>() is not { } r) return;
        if (r.IgnoreParentFrame) return;
        if (r.AnchorMin == r.AnchorMax)
        {
            var box = r.Rect;
            min = Vector2.Min(min, new Vector2(box.X, box.Y));
            max = Vector2.Max(max, new Vector2(box.Right, box.Bottom));
        }
        for (var i = 0; i < t.ChildCount; i++) Bounds(t.GetChild(i), ref min, ref max);
    }
}
