using System.Numerics;

namespace Velmo.Engine;

/// <summary>A filled rectangle (optionally rounded or a circle), an outline, or an icon.</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in canvas units; half the smaller side makes a pill or a circle.</summary>
    public float CornerRadius;
    /// <summary>The drawing over the fill, the content's; none draws none.</summary>
    public Icon? Icon;
    /// <summary>Colour of the icon drawn over the fill; the fill is skipped when <see cref="Filled"/> is false.</summary>
    public Color IconColor = Color.White;
    public bool Filled = true;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    /// <summary>Share of the width drawn, from the left (bars).</summary>
    public float FillAmount = 1f;
}
