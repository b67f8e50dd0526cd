using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// The root of a user interface, laid out in reference units: 1080 wide and 1920 tall, origin at the
/// top-left, y down. The host scales it to fit the window and letterboxes the rest.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 ReferenceSize = new(1080f, 1920f);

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
