using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using RlColor = Raylib_cs.Color;

namespace Velmo.Desktop.Window;

/// <summary>
/// Draws the content's icons: each shape of an <see cref="Icon"/>, in the largest square that fits the
/// image's rectangle, in the icon's colour or the shade of it the shape asks for.
/// </summary>
internal static class IconPainter
{
    public static void Draw(Icon icon, Rectangle area, RlColor color)
    {
        var side = MathF.Min(area.Width, area.Height);
        if (side < 2f || color.A == 0) return;
        var p = new Pen(area.X + (area.Width - side) / 2f, area.Y + (area.Height - side) / 2f, side, color);
        var shapes = icon.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c = p.Ink(s.Ink, s.InkAmount);
            switch (s.Kind)
            {
                case IconShapeKind.Box: p.Box(s.A, s.B, s.C, s.D, s.E, c); break;
                case IconShapeKind.Circle: p.Circle(s.A, s.B, s.C, c); break;
                case IconShapeKind.Triangle: p.Triangle(s.A, s.B, s.C, s.D, s.E, s.F, c); break;
                case IconShapeKind.Quad: p.Quad(s.A, s.B, s.C, s.D, s.E, s.F, s.G, s.H, c); break;
                case IconShapeKind.Line: p.Line(s.A, s.B, s.C, s.D, s.E, c); break;
                case IconShapeKind.Arc: p.Arc(s.A, s.B, s.C, s.D, s.E, s.F, c); break;
            }
        }
    }

    /// <summary>Draws in a square at (<see cref="X"/>, <see cref="Y"/>) of side <see cref="S"/> pixels, taking fractions of it.</summary>
    private readonly struct Pen(float x, float y, float s, RlColor color)
    {
        public readonly float X = x;
        public readonly float Y = y;
        public readonly float S = s;
        public readonly RlColor Color = color;

        private Vector2 P(float u, float v) => new(X + u * S, Y + v * S);

        public RlColor Shade(float k) => new((byte)(Color.R * k), (byte)(Color.G * k), (byte)(Color.B * k), Color.A);

        public RlColor Tint(float k) => new(
            (byte)(Color.R + (255 - Color.R) * k), (byte)(Color.G + (255 - Color.G) * k), (byte)(Color.B + (255 - Color.B) * k), Color.A);

        public RlColor Fade(float k) => Color with { A = (byte)(Color.A * k) };

        public RlColor Ink(IconInk ink, float k) => ink switch
        {
            IconInk.Shade => Shade(k),
            IconInk.Tint => Tint(k),
            IconInk.Fade => Fade(k),
            _ => Color,
        };

        public void Box(float x0, float y0, float x1, float y1, float radius, RlColor c)
            => CanvasRenderer.Rounded(new Rectangle(X + x0 * S, Y + y0 * S, (x1 - x0) * S, (y1 - y0) * S), radius * S, c);

        public void Circle(float u, float v, float r, RlColor c) => SmoothShapes.Circle(P(u, v), r * S, c);

        public void Triangle(float u1, float v1, float u2, float v2, float u3, float v3, RlColor c)
            => SmoothShapes.Triangle(P(u1, v1), P(u2, v2), P(u3, v3), c);

        /// <summary>A convex four-sided shape, corners in order round it.</summary>
        public void Quad(float u1, float v1, float u2, float v2, float u3, float v3, float u4, float v4, RlColor c)
            => SmoothShapes.Quad(P(u1, v1), P(u2, v2), P(u3, v3), P(u4, v4), c);

        /// <summary>A thick line with round ends.</summary>
        public void Line(float u1, float v1, float u2, float v2, float thickness, RlColor c)
            => SmoothShapes.Capsule(P(u1, v1), P(u2, v2), thickness * S, c);

        /// <summary>A band between two radii, from one angle to another (degrees, clockwise from the right).</summary>
        public void Arc(float u, float v, float inner, float outer, float from, float to, RlColor c)
            => SmoothShapes.Band(P(u, v), inner * S, outer * S, from, to, c);
    }
}
