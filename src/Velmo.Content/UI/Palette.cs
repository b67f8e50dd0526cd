/*
 * Fixes shared colours once, when the type is initialised; UI code reads them directly, so editing
 * one recolours its users, such as the start notice's Navy panel and Yellow title.
 */
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>The game's colours, so every screen speaks the same language.</summary>
public static class Palette
{
    /// <summary>
    /// Hex digits run red, green, blue: 0x1B2A4A is 27, 42, 74.
    /// </summary>
    public static readonly Color Navy = Color.FromHex(0x1B2A4A);
    public static readonly Color DeepNavy = Color.FromHex(0x0F1A30);
    public static readonly Color Sky = Color.FromHex(0x87C5F0);
    public static readonly Color Yellow = Color.FromHex(0xFFC928);
    public static readonly Color Orange = Color.FromHex(0xFF8A3D);
    public static readonly Color Green = Color.FromHex(0x3CC46B);
    public static readonly Color DarkGreen = Color.FromHex(0x23924A);
    public static readonly Color Red = Color.FromHex(0xE5484D);
    public static readonly Color White = Color.White;
    public static readonly Color Ink = Color.FromHex(0x22304D);
    /// <summary>
    /// Black at 0.55 alpha, so 45% of what lies beneath still shows.
    /// </summary>
    public static readonly Color Dim = new(0f, 0f, 0f, 0.55f);
}
