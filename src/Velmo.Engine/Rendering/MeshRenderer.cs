/*
 * Keeps the renderer in the render world's mesh list while it is enabled; renderSlot holds its
 * place there, and removal passes a callback that rewrites a renderer's slot.
 */
using System.Numerics;

namespace Velmo.Engine;

/// <summary>Draws a <see cref="Mesh"/> at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Color Tint = Color.White;

    internal int renderSlot = -1;

    protected internal override void OnEnable() => RenderWorld.AddSlotted(SceneObject.Engine.Rendering.meshes, this, ref renderSlot);
    protected internal override void OnDisable() => RenderWorld.RemoveSlotted(SceneObject.Engine.Rendering.meshes, ref renderSlot, static (r, i) => r.renderSlot = i);
}
