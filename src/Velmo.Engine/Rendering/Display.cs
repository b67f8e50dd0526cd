using System.Numerics;

namespace Velmo.Engine;

/// <summary>The size of the screen in pixels; the host keeps it current, headless runs keep the portrait reference.</summary>
public sealed class Display
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;

    /// <summary>The user interface's size in canvas units: the portrait reference, or a landscape canvas (see <see cref="Canvas.SizeFor"/>).</summary>
    public Vector2 CanvasSize { get; set; } = Canvas.ReferenceSize;

    /// <summary>Whether the interface is laid out for a screen wider than tall.</summary>
    public bool Landscape => CanvasSize.X > CanvasSize.Y;

    /// <summary>False while the window is in the background (minimised or not focused); headless runs stay in front.</summary>
    public bool HasFocus { get; set; } = true;
}
