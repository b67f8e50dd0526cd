using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using RlColor = Raylib_cs.Color;
using UiImage = Velmo.Engine.Image;

namespace Velmo.Desktop.Window;

/// <summary>
/// The user-interface pass: every canvas in sort order, each object's hierarchy depth first in
/// child order, skipping inactive objects and disabled graphics. An object draws its shadow, its
/// image (fill, outline, icon), then its text, and then its children on top.
/// </summary>
internal sealed class CanvasRenderer(TextPainter text)
{
    private readonly TextPainter _text = text;
    private Letterbox _box;
    // The scissor in force: the canvas, narrowed inside a framed layout.
    private (int X0, int Y0, int X1, int Y1) _clip;

    public void Draw(RenderWorld world, in Letterbox box)
    {
        var canvases = world.Canvases;
        if (canvases.Count == 0 || box.Width <= 0) return;
        _box = box;
        _clip = (box.X, box.Y, box.X + box.Width, box.Y + box.Height);
        // Nothing of the interface spills into the bars; raylib's 2D shapes come in either winding.
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsActiveAndEnabled) Walk(canvases[i].SceneObject, 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndScissorMode();
    }

    private void Walk(SceneObject obj, float parentScale)
    {
        if (!obj.ActiveInHierarchy) return;
        var t = obj.Transform;
        var own = t.LocalScale;
        var scale = parentScale * MathF.Min(MathF.Abs(own.X), MathF.Abs(own.Y));
        if (scale <= 1e-4f) return;
        var childScale = scale;

        RectF? frame = null;
        if (obj.GetComponent<UIRect>() is { } uiRect)
        {
            childScale *= uiRect.ContentScale;
            frame = uiRect.ChildFrameRect;
            var rect = uiRect.Rect;
            if (rect.Width > 0f && rect.Height > 0f)
            {
                var shadow = obj.GetComponent<Shadow>() is { IsActiveAndEnabled: true } s ? s : null;
                if (obj.GetComponent<UiImage>() is { IsActiveAndEnabled: true } image)
                {
                    if (shadow is not null) DrawImage(image, rect, scale, shadow.Distance * scale, shadow.Color);
                    DrawImage(image, rect, scale, Vector2.Zero, null);
                }
                if (obj.GetComponent<TextLabel>() is { IsActiveAndEnabled: true } label)
                {
                    if (shadow is not null) _text.Draw(label, rect, _box, scale, shadow.Distance * scale, shadow.Color);
                    _text.Draw(label, rect, _box, scale, Vector2.Zero, null);
                }
            }
        }
        if (frame is not { } f)
        {
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i).SceneObject, childScale);
            return;
        }
        // What lay past a portrait screen's edges (a carousel's waiting pages) stays hidden past the frame's.
        var outer = _clip;
        var px = Pixels(f, Vector2.Zero);
        var inner = Intersect(outer, px.X, px.Y, px.Width, px.Height);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            var framed = child.GetComponent<UIRect>() is not { IgnoreParentFrame: true };
            Scissor(framed ? inner : outer);
            Walk(child, childScale);
        }
        Scissor(outer);
    }

    /// <summary>An image, or with <paramref name="shadow"/> its silhouette in that colour, shifted by <paramref name="offset"/> canvas units.</summary>
    private void DrawImage(UiImage image, RectF rect, float scale, Vector2 offset, EngineColor? shadow)
    {
        var px = Pixels(rect, offset);
        var unit = _box.Scale * scale;
        var radius = MathF.Min(MathF.Max(image.CornerRadius, 0f) * unit, MathF.Min(px.Width, px.Height) / 2f);
        var (own, outline, icon) = Colours(image);
        if (image.Filled)
        {
            var color = shadow is { } s ? s with { A = s.A * own.A } : own;
            var fill = Math.Clamp(float.IsFinite(image.FillAmount) ? image.FillAmount : 1f, 0f, 1f);
            if (color.A > 0f && fill > 0f)
            {
                if (fill >= 1f) Rounded(px, radius, WorldRenderer.ToRl(color));
                else
                {
                    // A bar fills from the left: the whole shape, clipped at its fill.
                    var keep = _clip;
                    Scissor(Intersect(keep, px.X, px.Y, px.Width * fill, px.Height));
                    Rounded(px, radius, WorldRenderer.ToRl(color));
                    Scissor(keep);
                }
            }
        }
        if (image.OutlineWidth > 0f)
        {
            var color = shadow is { } s ? s with { A = s.A * outline.A } : outline;
            Outline(px, radius, image.OutlineWidth * unit, WorldRenderer.ToRl(color));
        }
        // The icon's shadow would only darken the fill under it.
        if (image.Icon is { } drawing && (shadow is null || !image.Filled))
        {
            var c = icon;
            if (shadow is { } s) c = s with { A = s.A * c.A };
            IconPainter.Draw(drawing, px, WorldRenderer.ToRl(c));
        }
    }

    /// <summary>
    /// The colours an image is drawn in: each times the tint, the state colour a button gives every
    /// graphic beneath it (so pressed and disabled buttons look it). An icon on its own also takes
    /// the graphic's colour.
    /// </summary>
    internal static (EngineColor Fill, EngineColor Outline, EngineColor Icon) Colours(UiImage image)
    {
        var tint = image.Tint;
        var icon = image.IconColor * tint;
        if (!image.Filled) icon *= image.Color;
        return (image.DrawColor, image.OutlineColor * tint, icon);
    }

    private Rectangle Pixels(RectF r, Vector2 offset)
        => new(_box.X + (r.X + offset.X) * _box.Scale, _box.Y + (r.Y + offset.Y) * _box.Scale, r.Width * _box.Scale, r.Height * _box.Scale);

    private static (int, int, int, int) Intersect((int X0, int Y0, int X1, int Y1) c, float x, float y, float w, float h)
    {
        var x0 = Math.Max((int)MathF.Floor(x), c.X0);
        var y0 = Math.Max((int)MathF.Floor(y), c.Y0);
        return (x0, y0, Math.Max(x0, Math.Min((int)MathF.Ceiling(x + w), c.X1)), Math.Max(y0, Math.Min((int)MathF.Ceiling(y + h), c.Y1)));
    }

    private void Scissor((int X0, int Y0, int X1, int Y1) clip)
    {
        if (clip == _clip) return;
        _clip = clip;
        Raylib.BeginScissorMode(clip.X0, clip.Y0, clip.X1 - clip.X0, clip.Y1 - clip.Y0);
    }


    /// <summary>A filled rectangle with corners of <paramref name="radius"/> pixels (half the short side: a pill or a circle).</summary>
    public static void Rounded(Rectangle r, float radius, RlColor color)
    {
        if (r.Width <= 0f || r.Height <= 0f || color.A == 0) return;
        // Square corners stay crisp as plain rectangles; curves get soft edges.
        if (radius < 0.75f) Raylib.DrawRectangleRec(r, color);
        else SmoothShapes.RoundedRect(r, radius, color);
    }

    /// <summary>An outline drawn inside the rectangle's edge, <paramref name="thickness"/> pixels wide.</summary>
    private static void Outline(Rectangle r, float radius, float thickness, RlColor color)
    {
        if (color.A == 0 || thickness <= 0f) return;
        if (radius < 0.75f) Raylib.DrawRectangleLinesEx(r, MathF.Min(thickness, MathF.Min(r.Width, r.Height) / 2f), color);
        else SmoothShapes.RoundedOutline(r, radius, thickness, color);
    }
}
