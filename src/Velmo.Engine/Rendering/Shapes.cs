using System.Numerics;

namespace Velmo.Engine;

public enum ShapeKind
{
    Box,
    Sphere,
    Cylinder,
    /// <summary>A flat square in the object's XZ plane, facing up.</summary>
    Plane,
}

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

/// <summary>Triangles with a colour per vertex. Bump <see cref="Version"/> after changing the arrays so the host uploads them again.</summary>
public sealed class Mesh
{
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Color[] Colors = [];
    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public ushort[] Indices = [];
    public int Version;

    /// <summary>Fills the normals from the triangles (flat shading where vertices are not shared).</summary>
    public void RecalculateNormals()
    {
        if (Normals.Length != Vertices.Length) Normals = new Vector3[Vertices.Length];
        else Array.Clear(Normals);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
            var n = Vector3.Cross(Vertices[b] - Vertices[a], Vertices[c] - Vertices[a]);
            Normals[a] += n;
            Normals[b] += n;
            Normals[c] += n;
        }
        for (var i = 0; i < Normals.Length; i++)
            Normals[i] = Normals[i].LengthSquared() > 0 ? Vector3.Normalize(Normals[i]) : Vector3.UnitY;
        Version++;
    }
}

/// <summary>Draws a <see cref="Mesh"/> at its object's placement.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Color Tint = Color.White;

    internal int renderSlot = -1;

    protected internal override void OnEnable() => RenderWorld.AddSlotted(SceneObject.Engine.Rendering.meshes, this, ref renderSlot);
    protected internal override void OnDisable() => RenderWorld.RemoveSlotted(SceneObject.Engine.Rendering.meshes, ref renderSlot, static (r, i) => r.renderSlot = i);
}

/// <summary>Light from one direction (the object's forward), with an ambient share so shadowed sides stay readable.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Ambient = 0.45f;

    protected internal override void OnEnable() => SceneObject.Engine.Rendering.lights.Add(this);
    protected internal override void OnDisable() => SceneObject.Engine.Rendering.lights.Remove(this);
}
