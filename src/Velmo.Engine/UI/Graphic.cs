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
