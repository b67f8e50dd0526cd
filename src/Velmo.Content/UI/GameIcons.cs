using System.Numerics;
using Velmo.Engine;
using static Velmo.Engine.IconInk;

namespace Velmo.Content;

/// <summary>
/// The game's icons, drawn from a few flat shapes in a square (x right, y down, fractions of its
/// side); darker parts are shades of the icon's own colour, so an icon reads on any background.
/// Designer data names them (the shop's items) by <see cref="Icon.Name"/>.
/// </summary>
public static class GameIcons
{
    public static readonly Icon Hand = MakeHand();
    public static readonly Icon ArrowDown = new Icon("ArrowDown").Box(0.38f, 0.08f, 0.62f, 0.56f, 0.06f).Triangle(0.12f, 0.50f, 0.88f, 0.50f, 0.50f, 0.92f);
    public static readonly Icon ArrowUp = new Icon("ArrowUp").Box(0.38f, 0.44f, 0.62f, 0.92f, 0.06f).Triangle(0.12f, 0.50f, 0.50f, 0.08f, 0.88f, 0.50f);
    public static readonly Icon Coin = new Icon("Coin")
        .Circle(0.50f, 0.50f, 0.46f, Shade, 0.72f)
        .Circle(0.50f, 0.47f, 0.43f)
        .Circle(0.50f, 0.47f, 0.31f, Shade, 0.84f)
        .Arc(0.50f, 0.47f, 0.34f, 0.38f, 195f, 255f, Tint, 0.55f)
        .Box(0.44f, 0.29f, 0.56f, 0.65f, 0.06f);
    public static readonly Icon Play = new Icon("Play").Triangle(0.30f, 0.17f, 0.30f, 0.83f, 0.85f, 0.50f);
    public static readonly Icon Restart = MakeRestart();
    public static readonly Icon Car = MakeCar();
    public static readonly Icon Sound = new Icon("Sound")
        .Box(0.10f, 0.37f, 0.30f, 0.63f, 0.03f)
        .Quad(0.27f, 0.37f, 0.50f, 0.15f, 0.50f, 0.85f, 0.27f, 0.63f)
        .Arc(0.50f, 0.50f, 0.13f, 0.20f, -48f, 48f)
        .Arc(0.50f, 0.50f, 0.27f, 0.34f, -50f, 50f);
    public static readonly Icon Vibration = MakeVibration();
    public static readonly Icon Road = new Icon("Road")
        .Quad(0.36f, 0.12f, 0.64f, 0.12f, 0.88f, 0.88f, 0.12f, 0.88f, Fade, 0.28f)
        .Line(0.36f, 0.12f, 0.12f, 0.88f, 0.075f)
        .Line(0.64f, 0.12f, 0.88f, 0.88f, 0.075f)
        .Quad(0.486f, 0.14f, 0.514f, 0.14f, 0.518f, 0.27f, 0.482f, 0.27f)
        .Quad(0.477f, 0.37f, 0.523f, 0.37f, 0.528f, 0.54f, 0.472f, 0.54f)
        .Quad(0.467f, 0.64f, 0.533f, 0.64f, 0.54f, 0.86f, 0.46f, 0.86f);
    public static readonly Icon Plus = new Icon("Plus").Box(0.14f, 0.39f, 0.86f, 0.61f, 0.05f).Box(0.39f, 0.14f, 0.61f, 0.86f, 0.05f);

    /// <summary>Two lanes joining into one, heading up.</summary>
    public static readonly Icon Merge = new Icon("Merge")
        .Line(0.20f, 0.90f, 0.50f, 0.55f, 0.13f)
        .Line(0.80f, 0.90f, 0.50f, 0.55f, 0.13f)
        .Line(0.50f, 0.56f, 0.50f, 0.30f, 0.13f)
        .Triangle(0.24f, 0.36f, 0.50f, 0.06f, 0.76f, 0.36f);

    /// <summary>A puff of smoke: three round clouds on a flat base.</summary>
    public static readonly Icon Puff = new Icon("Puff")
        .Circle(0.30f, 0.60f, 0.20f)
        .Circle(0.52f, 0.42f, 0.26f)
        .Circle(0.72f, 0.60f, 0.19f)
        .Box(0.30f, 0.58f, 0.72f, 0.79f, 0f);

    public static readonly Icon Flag = MakeFlag();
    public static readonly Icon Gear = MakeGear();
    public static readonly Icon Lock = new Icon("Lock")
        .Arc(0.50f, 0.42f, 0.15f, 0.23f, 180f, 360f)
        .Box(0.27f, 0.41f, 0.35f, 0.52f, 0f)
        .Box(0.65f, 0.41f, 0.73f, 0.52f, 0f)
        .Box(0.19f, 0.47f, 0.81f, 0.91f, 0.08f)
        .Circle(0.50f, 0.64f, 0.065f, Shade, 0.3f)
        .Quad(0.475f, 0.65f, 0.525f, 0.65f, 0.54f, 0.80f, 0.46f, 0.80f, Shade, 0.3f);

    public static readonly IReadOnlyList<Icon> All = [Hand, ArrowDown, ArrowUp, Coin, Play, Restart, Car, Sound, Vibration, Road, Plus, Merge, Flag, Lock, Puff, Gear];

    /// <summary>The icon a designer names, or none for an empty or unknown name.</summary>
    public static Icon? Named(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var icon in All)
            if (string.Equals(icon.Name, name, StringComparison.Ordinal)) return icon;
        return null;
    }

    private static Icon MakeHand()
    {
        // A pointing hand, drawn back to front, each part with a dark rim so the fingers separate.
        var icon = new Icon("Hand");
        const float e = 0.03f, rim = 0.22f;
        void Part(float x0, float y0, float x1, float y1, float r)
        {
            icon.Box(x0 - e, y0 - e, x1 + e, y1 + e, r + e, Shade, rim);
            icon.Box(x0, y0, x1, y1, r);
        }
        Part(0.30f, 0.46f, 0.84f, 0.92f, 0.15f);           // palm
        Part(0.73f, 0.43f, 0.86f, 0.66f, 0.065f);          // little finger
        Part(0.62f, 0.38f, 0.76f, 0.62f, 0.07f);           // ring finger
        Part(0.51f, 0.34f, 0.65f, 0.60f, 0.07f);           // middle finger
        icon.Line(0.36f, 0.74f, 0.19f, 0.54f, 0.15f + 2f * e, Shade, rim);
        icon.Line(0.36f, 0.74f, 0.19f, 0.54f, 0.15f);      // thumb
        Part(0.37f, 0.06f, 0.53f, 0.62f, 0.08f);           // index finger, pointing up
        return icon.Box(0.33f, 0.66f, 0.52f, 0.86f, 0.08f); // palm over the finger roots
    }

    private static Icon MakeRestart()
    {
        // A clockwise arrow round a circle, open at the top left where its head points on.
        const float cx = 0.50f, cy = 0.53f, inner = 0.24f, outer = 0.37f;
        const float start = -40f, end = 228f;
        var a = end * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var along = new Vector2(-radial.Y, radial.X);
        var mid = (inner + outer) / 2f;
        var baseIn = new Vector2(cx, cy) + radial * (mid - 0.16f);
        var baseOut = new Vector2(cx, cy) + radial * (mid + 0.16f);
        var tip = new Vector2(cx, cy) + radial * mid + along * 0.19f;
        // The arc runs on under the head so the two join without a seam.
        return new Icon("Restart")
            .Arc(cx, cy, inner, outer, start, end + 6f)
            .Triangle(baseIn.X, baseIn.Y, baseOut.X, baseOut.Y, tip.X, tip.Y);
    }

    private static Icon MakeCar()
    {
        var icon = new Icon("Car")
            .Quad(0.22f, 0.46f, 0.33f, 0.22f, 0.64f, 0.22f, 0.80f, 0.46f)                // cabin
            .Box(0.05f, 0.42f, 0.95f, 0.72f, 0.11f)                                      // body
            .Quad(0.29f, 0.43f, 0.37f, 0.28f, 0.48f, 0.28f, 0.48f, 0.43f, Shade, 0.55f)  // rear window
            .Quad(0.52f, 0.43f, 0.52f, 0.28f, 0.62f, 0.28f, 0.72f, 0.43f, Shade, 0.55f)  // front window
            .Box(0.86f, 0.48f, 0.95f, 0.55f, 0.03f, Tint, 0.6f);                         // headlight
        for (var x = 0.28f; x < 0.8f; x += 0.44f)
            icon.Circle(x, 0.72f, 0.135f, Shade, 0.35f).Circle(x, 0.72f, 0.055f, Tint, 0.4f);
        return icon;
    }

    private static Icon MakeVibration()
    {
        var icon = new Icon("Vibration")
            .Box(0.33f, 0.12f, 0.67f, 0.88f, 0.07f)
            .Box(0.38f, 0.21f, 0.62f, 0.72f, 0.02f, Shade, 0.45f)
            .Circle(0.50f, 0.80f, 0.035f, Shade, 0.45f);
        const float t = 0.045f;
        for (var i = 0; i < 4; i++)
        {
            float ya = 0.28f + 0.11f * i, yb = ya + 0.11f;
            float xa = i % 2 == 0 ? 0.24f : 0.15f, xb = i % 2 == 0 ? 0.15f : 0.24f;
            icon.Line(xa, ya, xb, yb, t).Line(1f - xa, ya, 1f - xb, yb, t);
        }
        return icon;
    }

    private static Icon MakeFlag()
    {
        // A chequered finish flag on a pole.
        var icon = new Icon("Flag").Box(0.14f, 0.08f, 0.23f, 0.95f, 0.04f);
        const float x0 = 0.22f, y0 = 0.11f, w = 0.66f, h = 0.46f;
        const int cols = 4, rows = 3;
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                var cx = x0 + w * c / cols;
                var cy = y0 + h * r / rows;
                if ((r + c) % 2 == 0) icon.Box(cx, cy, cx + w / cols, cy + h / rows, 0f);
                else icon.Box(cx, cy, cx + w / cols, cy + h / rows, 0f, Shade, 0.3f);
            }
        return icon;
    }

    private static Icon MakeGear()
    {
        // A ring with eight square teeth: the settings, not a state of the sound.
        var icon = new Icon("Gear").Arc(0.50f, 0.50f, 0.14f, 0.33f, 0f, 360f);
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var (s, c) = MathF.SinCos(a);
            const float inner = 0.28f, outer = 0.46f, half = 0.085f;
            icon.Quad(
                0.5f + c * inner - s * half, 0.5f + s * inner + c * half,
                0.5f + c * outer - s * half, 0.5f + s * outer + c * half,
                0.5f + c * outer + s * half, 0.5f + s * outer - c * half,
                0.5f + c * inner + s * half, 0.5f + s * inner - c * half);
        }
        return icon;
    }
}
