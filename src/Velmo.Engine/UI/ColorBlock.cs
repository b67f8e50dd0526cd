/*
 * Gives a control one tint per state, which Selectable.ColorFor picks from and Graphic multiplies
 * into its own colour.
 */
using System.Numerics;

namespace Velmo.Engine;

/// <summary>The colours a control takes in each of its states.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;

    /// <summary>
    /// Built anew on each read, so changing one control's colours leaves the others alone.
    /// </summary>
    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}
