namespace Velmo.Engine;

/// <summary>The size of the screen in pixels; the host keeps it current, headless runs keep the portrait reference.</summary>
public sealed class Display
{
    public int Width { get; set; } = 1080;
    public int Height { get; set; } = 1920;
}
