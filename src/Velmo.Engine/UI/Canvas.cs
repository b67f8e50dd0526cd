using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// The root of a user interface, laid out in reference units: 1080 wide and 1920 tall, origin at the
/// top-left, y down. The host scales it to fit the window and letterboxes the rest; a window much
/// wider than tall gets a landscape canvas instead, 1080 units tall and as wide as the window.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

    /// <summary>The landscape canvas's height in units (a 1920 × 1080 screen draws it one unit a pixel).</summary>
    public const float LandscapeHeight = 1080f;

    /// <summary>Width over height from which a screen gets the landscape canvas; narrower ones keep the portrait canvas.</summary>
    public const float LandscapeAspect = 1.4f;

    /// <summary>
    /// The canvas for a screen of <paramref name="width"/> × <paramref name="height"/> pixels; a
    /// <paramref name="uiScale"/> below 1 makes a landscape canvas taller in units, so it draws smaller.
    /// </summary>
    public static Vector2 SizeFor(int width, int height, float uiScale = 1f)
    {
        if (height <= 0 || width < height * LandscapeAspect) return ReferenceSize;
        var tall = LandscapeHeight / Math.Clamp(float.IsFinite(uiScale) ? uiScale : 1f, Display.MinUiScale, 1f);
        return new Vector2(tall * width / height, tall);
    }

    /// <summary>Higher draws later (on top) and is hit first.</summary>
    public int SortOrder;

    protected internal override void OnEnable()
    {
        var list = SceneObject.Engine.Rendering.canvases;
        var i = 0;
        while (i < list.Count && list[i].SortOrder <= SortOrder) i++;
        list.Insert(i, this);
    }

    protected internal override void OnDisable() => SceneObject.Engine.Rendering.canvases.Remove(this);
}
