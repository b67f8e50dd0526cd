using System.Numerics;

namespace Velmo.Engine;

/// <summary>The size of the screen in pixels; the host keeps it current, headless runs keep the portrait reference.</summary>
public sealed class Display
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    /// <summary>The user interface's size in canvas units: the portrait reference, or a landscape canvas (see <see cref="Canvas.SizeFor"/>).</summary>
    public Vector2 CanvasSize { get; set; } = Canvas.ReferenceSize;

    public const float MinUiScale = 0.75f;
    public const float MaxUiScale = 1.5f;
    private float _uiScale = 1f;

    /// <summary>
    /// How large the player wants the interface drawn (1: as designed; 0.75 to 1.5). A landscape
    /// canvas below 1 is taller in units, so everything on it draws smaller; above 1 the pop-ups grow
    /// as far as they fit (the landscape HUD already fills the height at 1).
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set => _uiScale = float.IsFinite(value) ? Math.Clamp(value, MinUiScale, MaxUiScale) : 1f;
    }

    /// <summary>Whether the interface is laid out for a screen wider than tall.</summary>
    public bool Landscape => CanvasSize.X > CanvasSize.Y;

    /// <summary>False while the window is in the background (minimised or not focused); headless runs stay in front.</summary>
    public bool HasFocus { get; set; } = true;
}
