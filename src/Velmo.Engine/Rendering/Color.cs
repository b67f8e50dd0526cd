/*
 * Holds a colour as four unclamped floats, so products and blends may leave 0 to 1; only ToHexRgba
 * limits the channels, through Byte, as it writes them.
 */
using System.Globalization;

namespace Velmo.Engine;

/// <summary>An RGBA colour with float channels, 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);

    /// <summary>
    /// Multiplies alpha too, so White leaves a colour unchanged and Clear turns any finite colour
    /// to zero.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Straight blend from <paramref name="a"/> to <paramref name="b"/>.</summary>
    public static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>From 0xRRGGBB.</summary>
    public static Color FromHex(uint rgb, float alpha = 1f)
        => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, alpha);

    /// <summary>Eight upper-case hexadecimal digits, RRGGBBAA.</summary>
    public string ToHexRgba() => string.Create(CultureInfo.InvariantCulture,
        $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    /// <summary>
    /// Clamping comes first because X2 sets only a minimum width: an unclamped 2 would give 510,
    /// printed as 1FE. Halves round to even, so 0.5 gives 127.5, then 128, printed as 80.
    /// </summary>
    private static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
