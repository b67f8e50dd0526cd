using System.Numerics;

namespace Velmo.Engine;

/// <summary>A finger on the screen, in canvas units (1080 × 1920, y down).</summary>
public sealed class Finger
{
    public int Index { get; internal set; }
    public Vector2 ScreenPosition { get; internal set; }
    public Vector2 StartScreenPosition { get; internal set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 ScreenDelta { get; internal set; }
    /// <summary>Whether the finger came down over a user-interface element.</summary>
    public bool StartedOverGui { get; internal set; }
    public bool IsOverGui { get; internal set; }
    public bool Down { get; internal set; }
    public double DownTime { get; internal set; }
}
