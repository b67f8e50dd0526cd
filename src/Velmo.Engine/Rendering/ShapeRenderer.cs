using System.Numerics;

namespace Velmo.Engine;

/// <summary>A solid drawn from its object's placement: a unit shape scaled by <see cref="Size"/> and the transform.</summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape = ShapeKind.Box;
    public Color Color = Color.White;
    /// <summary>Size in the object's local units (a box's edges, a sphere's or cylinder's diameter and height).</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Centre offset in the object's local space.</summary>
    public Vector3 Offset;

    internal int renderSlot = -1;

    protected internal override void OnEnable() => RenderWorld.AddSlotted(SceneObject.Engine.Rendering.shapes, this, ref renderSlot);
    protected internal override void OnDisable() => RenderWorld.RemoveSlotted(SceneObject.Engine.Rendering.shapes, ref renderSlot, static (r, i) => r.renderSlot = i);
}
