using System.Numerics;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// Where the canvas sits in the window: scaled to fit, centred, whole pixels, the rest left as bars.
/// Canvas units are the user interface's (1080 × 1920 in portrait, y down); a landscape canvas is
/// the window's own shape and fills it.
/// </summary>
public readonly record struct Letterbox(int X, int Y, int Width, int Height, float Scale)
{
    public static Letterbox Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, Canvas.ReferenceSize);

    public static Letterbox Fit(int windowWidth, int windowHeight, Vector2 reference)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0, 0f);
        var scale = MathF.Min(windowWidth / reference.X, windowHeight / reference.Y);
        var w = Math.Clamp((int)MathF.Round(reference.X * scale), 1, windowWidth);
        var h = Math.Clamp((int)MathF.Round(reference.Y * scale), 1, windowHeight);
        return new Letterbox((windowWidth - w) / 2, (windowHeight - h) / 2, w, h, scale);
    }

    /// <summary>A window pixel position in canvas units (outside the canvas it carries on past the edges).</summary>
    public Vector2 ToCanvas(Vector2 window) => Scale > 0f
        ? new Vector2((window.X - X) / Scale, (window.Y - Y) / Scale)
        : Vector2.Zero;

    public Vector2 ToWindow(Vector2 canvas) => new(X + canvas.X * Scale, Y + canvas.Y * Scale);

    public float Aspect => Height > 0 ? Width / (float)Height : 1f;
}
