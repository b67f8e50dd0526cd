using System.Numerics;


namespace Velmo.Engine;

/// <summary>
/// Where a user-interface element sits within its parent's rectangle: anchors (0..1 of the parent,
/// from its top-left), a pivot (0..1 of itself), a position of the pivot from the anchors, and a size
/// added to the anchors' span. Anchors together with a size give a fixed box; spread anchors stretch.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition;
    public Vector2 SizeDelta = new(100f, 100f);

    /// <summary>
    /// What the children's lengths (sizes, positions, text, corners) are multiplied by: a whole
    /// layout drawn smaller or larger without being rebuilt.
    /// </summary>
    public float ContentScale = 1f;

    /// <summary>
    /// When not zero, the children are laid out in a box of this size (times <see cref="ContentScale"/>),
    /// centred in this rectangle and shifted by <see cref="ChildFrameOffset"/> canvas units, instead of in the rectangle itself:
    /// a layout made for one shape of screen, shown whole on another.
    /// </summary>
    public Vector2 ChildFrame;
    public Vector2 ChildFrameOffset;

    /// <summary>Laid out in the parent's whole rectangle even when the parent frames its children (a backdrop that takes every tap).</summary>
    public bool IgnoreParentFrame;

    /// <summary>The rectangle in canvas units, from the parent's (or the canvas's) rectangle.</summary>
    public RectF Rect => Compute(out _);

    /// <summary>
    /// The box its children are laid out in when it frames them (else null): what lay past a
    /// portrait screen's edges stays hidden past the frame's, for the eye and for the finger.
    /// </summary>
    public RectF? ChildFrameRect => ChildFrame.X > 0f && ChildFrame.Y > 0f ? ChildSpace(true, out _) : null;

    /// <summary>What this element's own lengths are multiplied by: its parents' <see cref="ContentScale"/>s.</summary>
    public float LengthScale
    {
        get
        {
            var k = 1f;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.SceneObject.GetComponent<UIRect>() is { } r) k *= r.ContentScale;
            return k;
        }
    }

    private RectF Compute(out float k)
    {
        var parent = ParentSpace(out k);
        var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var max = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = max - min + SizeDelta * k;
        var anchorPoint = min + (max - min) * Pivot;
        var origin = anchorPoint + AnchoredPosition * k - size * Pivot;
        var scale = Transform.LocalScale;
        if (Transform.LocalRotation != System.Numerics.Quaternion.Identity)
        {
            // Turned about its vertical axis, a flat element shows narrower: a turntable without 3D.
            var right = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            var facing = MathF.Sqrt(right.X * right.X + right.Y * right.Y);
            scale = scale with { X = scale.X * MathF.Max(0.05f, facing) };
        }
        if (scale.X != 1f || scale.Y != 1f)
        {
            // Scale about the pivot, as a pop-in animation expects.
            var pivotPoint = origin + size * Pivot;
            size *= new Vector2(scale.X, scale.Y);
            origin = pivotPoint - size * Pivot;
        }
        return new RectF(origin.X, origin.Y, size.X, size.Y);
    }

    /// <summary>The rectangle the children are laid out in and what their lengths are multiplied by.</summary>
    private RectF ChildSpace(bool framed, out float k)
    {
        var own = Compute(out k);
        k *= ContentScale;
        if (!framed || ChildFrame.X <= 0f || ChildFrame.Y <= 0f) return own;
        var size = ChildFrame * k;
        var centre = own.Center + ChildFrameOffset;
        return new RectF(centre.X - size.X / 2f, centre.Y - size.Y / 2f, size.X, size.Y);
    }

    private RectF ParentSpace(out float k)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<UIRect>();
            if (r is not null) return r.ChildSpace(!IgnoreParentFrame, out k);
        }
        k = 1f;
        var canvas = SceneObject.Engine.Display.CanvasSize;
        return new RectF(0f, 0f, canvas.X, canvas.Y);
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> on every side.</summary>
    public UIRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>A fixed box of <paramref name="size"/> anchored at <paramref name="anchor"/> of the parent, its centre offset by <paramref name="offset"/>.</summary>
    public UIRect Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }
}
