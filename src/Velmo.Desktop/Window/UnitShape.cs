using System.Numerics;

namespace Velmo.Desktop.Window;

/// <summary>
/// A low-poly unit solid (one unit across, centred) with smooth normals, built once and placed per
/// object on the CPU: a sphere or a cylinder costs a few hundred vertices, not a draw call.
/// </summary>
internal sealed class UnitShape
{
    public readonly Vector3[] Positions;
    public readonly Vector3[] Normals;
    /// <summary>Three per triangle.</summary>
    public readonly int[] Indices;
    /// <summary>Each normal once: a cylinder's side shares one between its two rims and a cap one across it, so lighting is worked out per distinct normal.</summary>
    public readonly Vector3[] DistinctNormals;
    /// <summary>Per vertex, its normal's place in <see cref="DistinctNormals"/>.</summary>
    public readonly int[] NormalIndex;

    private UnitShape(List<Vector3> positions, List<Vector3> normals, List<int> indices)
    {
        Positions = [.. positions];
        Normals = [.. normals];
        Indices = [.. indices];
        var distinct = new List<Vector3>();
        var place = new Dictionary<Vector3, int>();
        NormalIndex = new int[Normals.Length];
        for (var i = 0; i < Normals.Length; i++)
        {
            if (!place.TryGetValue(Normals[i], out var k))
            {
                k = distinct.Count;
                place[Normals[i]] = k;
                distinct.Add(Normals[i]);
            }
            NormalIndex[i] = k;
        }
        DistinctNormals = [.. distinct];
    }

    public static UnitShape Sphere(int slices, int rings)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= slices; s++)
            {
                var theta = 2f * MathF.PI * s / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                p.Add(dir * 0.5f);
                n.Add(dir);
            }
        }
        var row = slices + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < slices; s++)
            {
                int a = r * row + s, b = a + 1, c = a + row, d = c + 1;
                // The poles' rows collapse to a point: one triangle there, not two.
                if (r != 0) idx.AddRange([a, c, b]);
                if (r != rings - 1) idx.AddRange([b, c, d]);
            }
        return new UnitShape(p, n, idx);
    }

    /// <summary>Axis along Y, height one, diameter one, with capped ends.</summary>
    public static UnitShape Cylinder(int segments)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var idx = new List<int>();
        for (var s = 0; s <= segments; s++)
        {
            var theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0f, MathF.Sin(theta));
            p.Add(dir * 0.5f + new Vector3(0f, 0.5f, 0f));
            n.Add(dir);
            p.Add(dir * 0.5f - new Vector3(0f, 0.5f, 0f));
            n.Add(dir);
        }
        for (var s = 0; s < segments; s++)
        {
            int top = 2 * s, bottom = top + 1, nextTop = top + 2, nextBottom = top + 3;
            idx.AddRange([top, bottom, nextTop, nextTop, bottom, nextBottom]);
        }
        foreach (var y in new[] { 0.5f, -0.5f })
        {
            var normal = new Vector3(0f, MathF.Sign(y), 0f);
            var centre = p.Count;
            p.Add(new Vector3(0f, y, 0f));
            n.Add(normal);
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                p.Add(new Vector3(MathF.Cos(theta) * 0.5f, y, MathF.Sin(theta) * 0.5f));
                n.Add(normal);
            }
            for (var s = 0; s < segments; s++) idx.AddRange([centre, centre + 1 + s, centre + 2 + s]);
        }
        return new UnitShape(p, n, idx);
    }
}
