using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Lays out the active children of its object as cells of <see cref="CellSize"/>, left to right
/// from the top-left inside <see cref="Padding"/>, starting a new row when the next cell would pass
/// the right edge. Runs after every frame, so children added or resized show in place when drawn.
/// </summary>
public sealed class GridLayout : Component
{
    public Vector2 CellSize = new(100f, 100f);
    public Vector2 Spacing;
    public RectOffset Padding;

    protected internal override void OnEnable() => Apply();

    protected internal override void OnAfterFrame() => Apply();

    /// <summary>Places the children now.</summary>
    public void Apply()
    {
        var own = GetComponent<UIRect>();
        if (own is null) return;
        // Cells are in the children's own lengths, which a scaled parent draws smaller or larger.
        var width = own.Rect.Width / MathF.Max(own.LengthScale * own.ContentScale, 1e-4f);
        var t = Transform;
        var column = 0;
        var row = 0;
        var step = CellSize + Spacing;
        var inner = width - Padding.Left - Padding.Right;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || child.GetComponent<UIRect>() is not { } rect) continue;
            // A cell that would pass the right edge starts a new row, unless it is the row's first.
            if (column > 0 && column * step.X + CellSize.X > inner + 0.01f)
            {
                column = 0;
                row++;
            }
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.SizeDelta = CellSize;
            rect.AnchoredPosition = new Vector2(Padding.Left + column * step.X, Padding.Top + row * step.Y);
            column++;
        }
    }
}
