using System.Numerics;

namespace Velmo.Engine;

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
