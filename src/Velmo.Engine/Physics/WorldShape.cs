using System.Numerics;

namespace Velmo.Engine;

/// <summary>A collider's volume in world space at one moment: an oriented box or a sphere, with its bounding box.</summary>
internal struct WorldShape
{
    public Vector3 Center;
    /// <summary>The box's local X, Y and Z in world space (unit length).</summary>
    public Vector3 Axis0, Axis1, Axis2;
    public Vector3 Half;
    public float Radius;
    public bool IsSphere;
    public Vector3 Min, Max;

    public static WorldShape Of(Collider c) => Of(c, c.Transform.TransformPoint(c.Center), c.Transform.LossyScale);

    /// <summary>Radius of a sphere holding the collider, from its world centre and scale.</summary>
    public static float BoundingRadius(Collider c, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return c.Shape == ColliderShape.Sphere
            ? MathF.Abs(c.Radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z))
            : (c.Size * 0.5f * a).Length();
    }

    public static WorldShape Of(Collider c, Vector3 center, Vector3 scale)
    {
        var t = c.Transform;
        var s = new WorldShape { Center = center };
        if (c.Shape == ColliderShape.Sphere)
        {
            s.IsSphere = true;
            s.Radius = MathF.Abs(c.Radius) * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            var r = new Vector3(s.Radius);
            s.Min = s.Center - r;
            s.Max = s.Center + r;
            s.Axis0 = Vector3.UnitX;
            s.Axis1 = Vector3.UnitY;
            s.Axis2 = Vector3.UnitZ;
            return s;
        }
        s.SetBox(t.Rotation, Vector3.Abs(c.Size * 0.5f * scale));
        return s;
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new WorldShape { Center = center };
        s.SetBox(rotation, Vector3.Abs(half));
        return s;
    }

    private void SetBox(Quaternion rotation, Vector3 half)
    {
        // Rows of the rotation matrix are where the local axes go.
        var m = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation));
        Axis0 = new Vector3(m.M11, m.M12, m.M13);
        Axis1 = new Vector3(m.M21, m.M22, m.M23);
        Axis2 = new Vector3(m.M31, m.M32, m.M33);
        Half = half;
        var extent = Vector3.Abs(Axis0) * half.X + Vector3.Abs(Axis1) * half.Y + Vector3.Abs(Axis2) * half.Z;
        Min = Center - extent;
        Max = Center + extent;
    }

    public readonly Vector3 Axis(int i) => i switch { 0 => Axis0, 1 => Axis1, _ => Axis2 };

    public static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>The point of this box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public readonly Vector3 ClosestPointOnBox(Vector3 p)
    {
        var d = p - Center;
        return Center
            + Axis0 * Math.Clamp(Vector3.Dot(d, Axis0), -Half.X, Half.X)
            + Axis1 * Math.Clamp(Vector3.Dot(d, Axis1), -Half.Y, Half.Y)
            + Axis2 * Math.Clamp(Vector3.Dot(d, Axis2), -Half.Z, Half.Z);
    }

    /// <summary>Exact overlap (touching counts), after the bounding boxes were found to overlap.</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        if (a.IsSphere && b.IsSphere)
        {
            var r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsSphere) return SphereBox(a, b);
        if (b.IsSphere) return SphereBox(b, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(in WorldShape sphere, in WorldShape box)
        => Vector3.DistanceSquared(box.ClosestPointOnBox(sphere.Center), sphere.Center) <= sphere.Radius * sphere.Radius;

    /// <summary>Separating axes: the six face normals and the nine edge cross products.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        // The small bias keeps near-parallel edges from producing a false separating cross axis.
        const float bias = 1e-6f;
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        for (var i = 0; i < 3; i++)
        {
            var ai = a.Axis(i);
            for (var j = 0; j < 3; j++)
            {
                var v = Vector3.Dot(ai, b.Axis(j));
                r[i * 3 + j] = v;
                absR[i * 3 + j] = MathF.Abs(v) + bias;
            }
        }
        var d = b.Center - a.Center;
        var t0 = Vector3.Dot(d, a.Axis0);
        var t1 = Vector3.Dot(d, a.Axis1);
        var t2 = Vector3.Dot(d, a.Axis2);
        Span<float> t = [t0, t1, t2];
        Span<float> ha = [a.Half.X, a.Half.Y, a.Half.Z];
        Span<float> hb = [b.Half.X, b.Half.Y, b.Half.Z];

        for (var i = 0; i < 3; i++)
        {
            var rb = hb[0] * absR[i * 3] + hb[1] * absR[i * 3 + 1] + hb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ha[i] + rb) return false;
        }
        for (var j = 0; j < 3; j++)
        {
            var ra = ha[0] * absR[j] + ha[1] * absR[3 + j] + ha[2] * absR[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + hb[j]) return false;
        }
        for (var i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                var ra = ha[i1] * absR[i2 * 3 + j] + ha[i2] * absR[i1 * 3 + j];
                var rb = hb[j1] * absR[i * 3 + j2] + hb[j2] * absR[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }
}
