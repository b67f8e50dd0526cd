using System.Numerics;

namespace Velmo.Engine;

/// <summary>Draws a shared <see cref="ShapeSetLook"/> from its object's placement, in its own colour: one component where a scene object per solid would be.</summary>
public sealed class ShapeSet : Component
{
    public ShapeSetLook? Look;
    /// <summary>The colour the look's tinted parts take (a car's paint).</summary>
    public Color Color = Color.White;
    /// <summary>The colour of the parts that take the second tint (a car's roof).</summary>
    public Color Accent = Color.White;
    /// <summary>Where the look stands in its object's space: a car's body in its lane, lifted as it merges.</summary>
    public Vector3 Offset;

    internal int renderSlot = -1;

    protected internal override void OnEnable() => RenderWorld.AddSlotted(SceneObject.Engine.Rendering.shapeSets, this, ref renderSlot);
    protected internal override void OnDisable() => RenderWorld.RemoveSlotted(SceneObject.Engine.Rendering.shapeSets, ref renderSlot, static (r, i) => r.renderSlot = i);
}
