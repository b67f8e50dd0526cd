using System.Numerics;

namespace Velmo.Engine;

/// <summary>A text element of the user interface. Rich colour tags are drawn as plain text.</summary>
public sealed class TextLabel : Graphic
{
    public string Text = "";
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;
    /// <summary>Vertical placement in the rectangle: 0 top, 0.5 middle, 1 bottom.</summary>
    public float VerticalAlign = 0.5f;
    /// <summary>Show the last lines that fit (a console) instead of the first.</summary>
    public bool KeepNewestLines;

    public TextLabel() => RaycastTarget = false;
}
