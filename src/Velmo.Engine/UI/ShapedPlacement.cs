using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Places its element one way on the portrait canvas (as it was built) and another on a landscape
/// canvas, switching live whenever the canvas changes shape.
/// </summary>
public sealed class ShapedPlacement : Component
{
    // The landscape placement.
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);
    public float ContentScale = 1f;

    /// <summary>Added to the position of either placement (a strip moved down into a banner's room).</summary>
    public Vector2 Nudge;

    private Vector2 _anchorMin, _anchorMax, _pivot, _position, _size;
    private float _scale;
    private bool _captured;
    private bool? _landscape;

    /// <summary>The landscape placement: a fixed box of <paramref name="size"/> at <paramref name="anchor"/> of the parent, its centre offset by <paramref name="offset"/>.</summary>
    public ShapedPlacement Landscape(Vector2 anchor, Vector2 size, Vector2 offset = default, float contentScale = 1f)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = offset;
        SizeDelta = size;
        ContentScale = contentScale;
        _landscape = null;
        return this;
    }

    protected internal override void OnEnable() => Apply();

    protected internal override void OnFrame() => Apply();

    /// <summary>Places the element for the canvas's shape now; <paramref name="force"/> even if the shape is unchanged.</summary>
    public void Apply(bool force = false)
    {
        if (GetComponent<UIRect>() is not { } rect) return;
        var landscape = SceneObject.Engine.Display.Landscape;
        if (!force && landscape == _landscape) return;
        _landscape = landscape;
        if (!_captured)
        {
            (_anchorMin, _anchorMax, _pivot, _position, _size, _scale) = (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.ContentScale);
            _captured = true;
        }
        if (landscape)
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.ContentScale) = (AnchorMin, AnchorMax, Pivot, AnchoredPosition + Nudge, SizeDelta, ContentScale);
        else
            (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta, rect.ContentScale) = (_anchorMin, _anchorMax, _pivot, _position + Nudge, _size, _scale);
    }
}
