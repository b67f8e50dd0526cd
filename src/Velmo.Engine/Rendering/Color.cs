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

    /// <summary>Eight upper-case hexadecimal digits, RRGGBBAA.</summary>
    public string ToHexRgba() => string.Create(CultureInfo.InvariantCulture,
        $"{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");

    private static int Byte(float c) => (int)MathF.Round(Math.Clamp(c, 0f, 1f) * 255f);
}
