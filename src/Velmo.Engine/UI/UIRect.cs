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

    /// <summary>The rectangle in canvas units, from the parent's (or the canvas's) rectangle.</summary>
    public RectF Rect
    {
        get
        {
            var parent = ParentRect();
            var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
            var max = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
            var size = max - min + SizeDelta;
            var anchorPoint = min + (max - min) * Pivot;
            var origin = anchorPoint + AnchoredPosition - size * Pivot;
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
    }

    private RectF ParentRect()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var r = t.SceneObject.GetComponent<UIRect>();
            if (r is not null) return r.Rect;
        }
        return new RectF(0f, 0f, Canvas.ReferenceSize.X, Canvas.ReferenceSize.Y);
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
