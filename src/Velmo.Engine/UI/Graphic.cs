using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Something drawn on a canvas: its own <see cref="Color"/>, times a <see cref="Tint"/> that controls
/// set by state. A raycast target can be hit by a finger.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color = Color.White;
    /// <summary>Multiplies <see cref="Color"/>; controls cross-fade it by state.</summary>
    public Color Tint = Color.White;
    /// <summary>Whether a finger over it counts as over the user interface (and can press a control above it).</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="Tint"/>.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>Changes the tint; a zero duration changes it at once.</summary>
    public virtual void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
        => Tint = useAlpha ? target : target with { A = Tint.A };

    public UIRect? Rect => GetComponent<UIRect>();
}

/// <summary>Simple procedural icons the host draws inside an image.</summary>
public enum IconKind
{
    None,
    Hand,
    ArrowDown,
    ArrowUp,
    Coin,
    Play,
    Restart,
    Car,
    Sound,
    Vibration,
    Road,
    Plus,
    Merge,
    Flag,
    Lock,
}

/// <summary>A filled rectangle (optionally rounded or a circle), an outline, or an icon.</summary>
public sealed class Image : Graphic
{
    /// <summary>Corner radius in canvas units; half the smaller side makes a pill or a circle.</summary>
    public float CornerRadius;
    public IconKind Icon;
    /// <summary>Colour of the icon drawn over the fill; the fill is skipped when <see cref="Filled"/> is false.</summary>
    public Color IconColor = Color.White;
    public bool Filled = true;
    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth;
    public Color OutlineColor = Color.Black;
    /// <summary>Share of the width drawn, from the left (bars).</summary>
    public float FillAmount = 1f;
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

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

/// <summary>A drop shadow under the graphics of its object.</summary>
public sealed class Shadow : Component
{
    public Color Color = new(0f, 0f, 0f, 0.35f);
    public Vector2 Distance = new(0f, 8f);
}
