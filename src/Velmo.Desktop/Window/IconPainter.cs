using System.Numerics;
using Raylib_cs;
using Velmo.Engine;
using RlColor = Raylib_cs.Color;

namespace Velmo.Desktop.Window;

/// <summary>
/// The user interface's icons, drawn from a few flat shapes in the largest square that fits the
/// image's rectangle. Coordinates below are fractions of that square (x right, y down); darker
/// parts are shades of the icon's own colour, so an icon reads on any background.
/// </summary>
internal static class IconPainter
{
    public static void Draw(IconKind icon, Rectangle area, RlColor color)
    {
        var side = MathF.Min(area.Width, area.Height);
        if (side < 2f || color.A == 0) return;
        var p = new Pen(area.X + (area.Width - side) / 2f, area.Y + (area.Height - side) / 2f, side, color);
        switch (icon)
        {
            case IconKind.Hand: Hand(p); break;
            case IconKind.ArrowDown: Arrow(p, down: true); break;
            case IconKind.ArrowUp: Arrow(p, down: false); break;
            case IconKind.Coin: Coin(p); break;
            case IconKind.Play: p.Triangle(0.30f, 0.17f, 0.30f, 0.83f, 0.85f, 0.50f, p.Color); break;
            case IconKind.Restart: Restart(p); break;
            case IconKind.Car: Car(p); break;
            case IconKind.Sound: Sound(p); break;
            case IconKind.Vibration: Vibration(p); break;
            case IconKind.Road: Road(p); break;
            case IconKind.Plus: Plus(p); break;
            case IconKind.Merge: Merge(p); break;
            case IconKind.Flag: Flag(p); break;
            case IconKind.Lock: Lock(p); break;
        }
    }

    private static void Hand(Pen p)
    {
        // A pointing hand, drawn back to front, each part with a dark rim so the fingers separate.
        var rim = p.Shade(0.22f);
        const float e = 0.03f;
        void Part(float x0, float y0, float x1, float y1, float r)
        {
            p.Box(x0 - e, y0 - e, x1 + e, y1 + e, r + e, rim);
            p.Box(x0, y0, x1, y1, r, p.Color);
        }
        Part(0.30f, 0.46f, 0.84f, 0.92f, 0.15f);           // palm
        Part(0.73f, 0.43f, 0.86f, 0.66f, 0.065f);          // little finger
        Part(0.62f, 0.38f, 0.76f, 0.62f, 0.07f);           // ring finger
        Part(0.51f, 0.34f, 0.65f, 0.60f, 0.07f);           // middle finger
        p.Line(0.36f, 0.74f, 0.19f, 0.54f, 0.15f + 2f * e, rim);
        p.Line(0.36f, 0.74f, 0.19f, 0.54f, 0.15f, p.Color); // thumb
        Part(0.37f, 0.06f, 0.53f, 0.62f, 0.08f);           // index finger, pointing up
        p.Box(0.33f, 0.66f, 0.52f, 0.86f, 0.08f, p.Color); // palm over the finger roots
    }

    private static void Arrow(Pen p, bool down)
    {
        if (down)
        {
            p.Box(0.38f, 0.08f, 0.62f, 0.56f, 0.06f, p.Color);
            p.Triangle(0.12f, 0.50f, 0.88f, 0.50f, 0.50f, 0.92f, p.Color);
        }
        else
        {
            p.Box(0.38f, 0.44f, 0.62f, 0.92f, 0.06f, p.Color);
            p.Triangle(0.12f, 0.50f, 0.50f, 0.08f, 0.88f, 0.50f, p.Color);
        }
    }

    private static void Coin(Pen p)
    {
        p.Circle(0.50f, 0.50f, 0.46f, p.Shade(0.72f));
        p.Circle(0.50f, 0.47f, 0.43f, p.Color);
        p.Circle(0.50f, 0.47f, 0.31f, p.Shade(0.84f));
        p.Arc(0.50f, 0.47f, 0.34f, 0.38f, 195f, 255f, p.Tint(0.55f));
        p.Box(0.44f, 0.29f, 0.56f, 0.65f, 0.06f, p.Color);
    }

    private static void Restart(Pen p)
    {
        // A clockwise arrow round a circle, open at the top left where its head points on.
        const float cx = 0.50f, cy = 0.53f, inner = 0.24f, outer = 0.37f;
        const float start = -40f, end = 228f;
        // The arc runs on under the head so the two join without a seam.
        p.Arc(cx, cy, inner, outer, start, end + 6f, p.Color);
        var a = end * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var along = new Vector2(-radial.Y, radial.X);
        var mid = (inner + outer) / 2f;
        var baseIn = new Vector2(cx, cy) + radial * (mid - 0.16f);
        var baseOut = new Vector2(cx, cy) + radial * (mid + 0.16f);
        var tip = new Vector2(cx, cy) + radial * mid + along * 0.19f;
        p.Triangle(baseIn.X, baseIn.Y, baseOut.X, baseOut.Y, tip.X, tip.Y, p.Color);
    }

    private static void Car(Pen p)
    {
        var dark = p.Shade(0.35f);
        var glass = p.Shade(0.55f);
        p.Quad(0.22f, 0.46f, 0.33f, 0.22f, 0.64f, 0.22f, 0.80f, 0.46f, p.Color);  // cabin
        p.Box(0.05f, 0.42f, 0.95f, 0.72f, 0.11f, p.Color);                         // body
        p.Quad(0.29f, 0.43f, 0.37f, 0.28f, 0.48f, 0.28f, 0.48f, 0.43f, glass);    // rear window
        p.Quad(0.52f, 0.43f, 0.52f, 0.28f, 0.62f, 0.28f, 0.72f, 0.43f, glass);    // front window
        p.Box(0.86f, 0.48f, 0.95f, 0.55f, 0.03f, p.Tint(0.6f));                   // headlight
        for (var x = 0.28f; x < 0.8f; x += 0.44f)
        {
            p.Circle(x, 0.72f, 0.135f, dark);
            p.Circle(x, 0.72f, 0.055f, p.Tint(0.4f));
        }
    }

    private static void Sound(Pen p)
    {
        p.Box(0.10f, 0.37f, 0.30f, 0.63f, 0.03f, p.Color);
        p.Quad(0.27f, 0.37f, 0.50f, 0.15f, 0.50f, 0.85f, 0.27f, 0.63f, p.Color);
        p.Arc(0.50f, 0.50f, 0.13f, 0.20f, -48f, 48f, p.Color);
        p.Arc(0.50f, 0.50f, 0.27f, 0.34f, -50f, 50f, p.Color);
    }

    private static void Vibration(Pen p)
    {
        p.Box(0.33f, 0.12f, 0.67f, 0.88f, 0.07f, p.Color);
        p.Box(0.38f, 0.21f, 0.62f, 0.72f, 0.02f, p.Shade(0.45f));
        p.Circle(0.50f, 0.80f, 0.035f, p.Shade(0.45f));
        const float t = 0.045f;
        for (var i = 0; i < 4; i++)
        {
            float ya = 0.28f + 0.11f * i, yb = ya + 0.11f;
            float xa = i % 2 == 0 ? 0.24f : 0.15f, xb = i % 2 == 0 ? 0.15f : 0.24f;
            p.Line(xa, ya, xb, yb, t, p.Color);
            p.Line(1f - xa, ya, 1f - xb, yb, t, p.Color);
        }
    }

    private static void Road(Pen p)
    {
        p.Quad(0.36f, 0.12f, 0.64f, 0.12f, 0.88f, 0.88f, 0.12f, 0.88f, p.Fade(0.28f));
        p.Line(0.36f, 0.12f, 0.12f, 0.88f, 0.075f, p.Color);
        p.Line(0.64f, 0.12f, 0.88f, 0.88f, 0.075f, p.Color);
        p.Quad(0.486f, 0.14f, 0.514f, 0.14f, 0.518f, 0.27f, 0.482f, 0.27f, p.Color);
        p.Quad(0.477f, 0.37f, 0.523f, 0.37f, 0.528f, 0.54f, 0.472f, 0.54f, p.Color);
        p.Quad(0.467f, 0.64f, 0.533f, 0.64f, 0.54f, 0.86f, 0.46f, 0.86f, p.Color);
    }

    private static void Plus(Pen p)
    {
        p.Box(0.14f, 0.39f, 0.86f, 0.61f, 0.05f, p.Color);
        p.Box(0.39f, 0.14f, 0.61f, 0.86f, 0.05f, p.Color);
    }

    private static void Merge(Pen p)
    {
        // Two lanes joining into one, heading up.
        const float t = 0.13f;
        p.Line(0.20f, 0.90f, 0.50f, 0.55f, t, p.Color);
        p.Line(0.80f, 0.90f, 0.50f, 0.55f, t, p.Color);
        p.Line(0.50f, 0.56f, 0.50f, 0.30f, t, p.Color);
        p.Triangle(0.24f, 0.36f, 0.50f, 0.06f, 0.76f, 0.36f, p.Color);
    }

    private static void Flag(Pen p)
    {
        // A chequered finish flag on a pole.
        p.Box(0.14f, 0.08f, 0.23f, 0.95f, 0.04f, p.Color);
        const float x0 = 0.22f, y0 = 0.11f, w = 0.66f, h = 0.46f;
        const int cols = 4, rows = 3;
        var dark = p.Shade(0.3f);
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var cx = x0 + w * c / cols;
                var cy = y0 + h * r / rows;
                p.Box(cx, cy, cx + w / cols, cy + h / rows, 0f, (r + c) % 2 == 0 ? p.Color : dark);
            }
    }

    private static void Lock(Pen p)
    {
        p.Arc(0.50f, 0.42f, 0.15f, 0.23f, 180f, 360f, p.Color);
        p.Box(0.27f, 0.41f, 0.35f, 0.52f, 0f, p.Color);
        p.Box(0.65f, 0.41f, 0.73f, 0.52f, 0f, p.Color);
        p.Box(0.19f, 0.47f, 0.81f, 0.91f, 0.08f, p.Color);
        var hole = p.Shade(0.3f);
        p.Circle(0.50f, 0.64f, 0.065f, hole);
        p.Quad(0.475f, 0.65f, 0.525f, 0.65f, 0.54f, 0.80f, 0.46f, 0.80f, hole);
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
