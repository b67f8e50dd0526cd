using System.Numerics;

namespace Velmo.Engine;

internal enum CastKind
{
    Ray,
    Sphere,
    Box,
}

/// <summary>A shape swept from its start along a unit direction.</summary>
internal struct CastQuery
{
    public CastKind Kind;
    public Vector3 Origin;
    public Vector3 Direction;
    public float MaxDistance;
    public int LayerMask;
    public float Radius;
    /// <summary>The swept box at its start (only for box casts).</summary>
    public WorldShape Box;
    /// <summary>Radius of a sphere holding the swept shape.</summary>
    public float Reach;

    /// <summary>Whether a sphere at <paramref name="center"/> of <paramref name="radius"/> can meet the sweep at all: a cheap test before the exact one.</summary>
    public readonly bool MayReach(Vector3 center, float radius)
    {
        var along = MathF.Min(MathF.Max(Vector3.Dot(center - Origin, Direction), 0f), MaxDistance);
        var r = radius + Reach;
        return Vector3.DistanceSquared(Origin + Direction * along, center) <= r * r;
    }
}

/// <summary>
/// First contact of a swept ray, sphere or box with one collider's shape. A collider the cast
/// already overlaps at its start is not hit, so a car casting from inside its own collider does
/// not find itself.
/// </summary>
internal static class CastMath
{
    private const float Epsilon = 1e-5f;

    public static bool Cast(in CastQuery q, in WorldShape target, out float distance, out Vector3 point, out Vector3 normal)
    {
        switch (q.Kind)
        {
            case CastKind.Ray when target.IsSphere:
                return SweptSphereVsSphere(q.Origin, q.Direction, 0f, target, q.MaxDistance, out distance, out point, out normal);
            case CastKind.Ray:
                return RayVsBox(q.Origin, q.Direction, target, target.Half, q.MaxDistance, out distance, out point, out normal);
            case CastKind.Sphere when target.IsSphere:
                return SweptSphereVsSphere(q.Origin, q.Direction, q.Radius, target, q.MaxDistance, out distance, out point, out normal);
            case CastKind.Sphere:
                return SweptSphereVsBox(q.Origin, q.Direction, q.Radius, target, q.MaxDistance, out distance, out point, out normal);
            case CastKind.Box when target.IsSphere:
            {
                // The same contact seen from the sphere: it moves backwards into the box standing at the start.
                if (!SweptSphereVsBox(target.Center, -q.Direction, target.Radius, q.Box, q.MaxDistance, out distance, out var onBox, out var n))
                {
                    point = normal = default;
                    return false;
                }
                point = onBox + q.Direction * distance;
                normal = -n;
                return true;
            }
            default:
                return SweptBoxVsBox(q.Box, q.Direction, target, q.MaxDistance, out distance, out point, out normal);
        }
    }

    /// <summary>Slab test in the box's frame against <paramref name="half"/> (the box, or the box grown by a sweep).</summary>
    private static bool Slabs(Vector3 origin, Vector3 dir, in WorldShape box, Vector3 half, out float tEnter, out float tExit, out int axis, out float sign)
    {
        tEnter = float.NegativeInfinity;
        tExit = float.PositiveInfinity;
        axis = -1;
        sign = 0f;
        var rel = origin - box.Center;
        for (var i = 0; i < 3; i++)
        {
            var a = box.Axis(i);
            var o = Vector3.Dot(rel, a);
            var v = Vector3.Dot(dir, a);
            var h = WorldShape.Component(half, i);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(o) > h) return false;
                continue;
            }
            var t1 = (-h - o) / v;
            var t2 = (h - o) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter)
            {
                tEnter = t1;
                axis = i;
                sign = v > 0 ? -1f : 1f;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        return true;
    }

    private static bool RayVsBox(Vector3 origin, Vector3 dir, in WorldShape box, Vector3 half, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = normal = default;
        if (!Slabs(origin, dir, box, half, out var tEnter, out var tExit, out var axis, out var sign)) return false;
        if (tExit < 0f || tEnter < 0f || axis < 0 || tEnter > maxDistance) return false;
        distance = tEnter;
        point = origin + dir * tEnter;
        normal = box.Axis(axis) * sign;
        return true;
    }

    private static bool SweptSphereVsSphere(Vector3 origin, Vector3 dir, float radius, in WorldShape target, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = normal = default;
        var r = radius + target.Radius;
        var m = origin - target.Center;
        var b = Vector3.Dot(m, dir);
        var c = Vector3.Dot(m, m) - r * r;
        if (c < 0f || b > 0f) return false;   // starts inside, or moves away
        var disc = b * b - c;
        if (disc < 0f) return false;
        var t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        var centre = origin + dir * t;
        var n = centre - target.Center;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        distance = t;
        point = target.Center + normal * target.Radius;
        return true;
    }

    /// <summary>
    /// Sphere against box: the distance from the moving centre to the box is convex along the sweep,
    /// so the first touch is found by search between the grown box's slabs (exact up to a small tolerance,
    /// including edges and corners).
    /// </summary>
    private static bool SweptSphereVsBox(Vector3 origin, Vector3 dir, float radius, in WorldShape box, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = normal = default;
        if (Gap(origin, box, radius) <= 0f) return false;
        if (!Slabs(origin, dir, box, box.Half + new Vector3(radius), out var t0, out var t1, out var axis, out var sign)) return false;
        if (t1 < 0f) return false;
        t0 = MathF.Max(t0, 0f);
        if (t0 > maxDistance) return false;

        float t;
        if (Gap(origin + dir * t0, box, radius) <= Epsilon) t = t0;
        else
        {
            // Golden-section search for the nearest approach, then bisection for the first touch.
            float lo = t0, hi = t1;
            const float g = 0.618034f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = Gap(origin + dir * x1, box, radius);
            var f2 = Gap(origin + dir * x2, box, radius);
            for (var i = 0; i < 48 && hi - lo > 1e-6f; i++)
            {
                if (f1 < f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = Gap(origin + dir * x1, box, radius);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = Gap(origin + dir * x2, box, radius);
                }
            }
            var tMin = (lo + hi) * 0.5f;
            if (Gap(origin + dir * tMin, box, radius) > Epsilon) return false;
            float a = t0, b = tMin;
            for (var i = 0; i < 48 && b - a > 1e-6f; i++)
            {
                var mid = (a + b) * 0.5f;
                if (Gap(origin + dir * mid, box, radius) > 0f) a = mid;
                else b = mid;
            }
            t = b;
        }
        if (t > maxDistance) return false;
        var centre = origin + dir * t;
        var onBox = box.ClosestPointOnBox(centre);
        var n = centre - onBox;
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : box.Axis(Math.Max(axis, 0)) * (sign == 0f ? 1f : sign);
        distance = t;
        point = onBox;
        return true;
    }

    private static float Gap(Vector3 p, in WorldShape box, float radius)
        => Vector3.Distance(box.ClosestPointOnBox(p), p) - radius;

    /// <summary>
    /// Box against box by separating axes over time: on each axis the projections overlap for one
    /// interval of the sweep; the boxes touch where all those intervals first overlap.
    /// </summary>
    private static bool SweptBoxVsBox(in WorldShape moving, Vector3 dir, in WorldShape target, float maxDistance, out float distance, out Vector3 point, out Vector3 normal)
    {
        distance = 0f;
        point = normal = default;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = Vector3.Zero;
        for (var k = 0; k < 15; k++)
        {
            Vector3 axis;
            if (k < 3) axis = moving.Axis(k);
            else if (k < 6) axis = target.Axis(k - 3);
            else
            {
                axis = Vector3.Cross(moving.Axis((k - 6) / 3), target.Axis((k - 6) % 3));
                var len2 = axis.LengthSquared();
                if (len2 < 1e-8f) continue;   // parallel edges: the face axes already cover it
                axis /= MathF.Sqrt(len2);
            }
            var reach = Project(moving, axis) + Project(target, axis);
            var s = Vector3.Dot(target.Center - moving.Center, axis);
            var v = Vector3.Dot(dir, axis);
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(s) > reach) return false;
                continue;
            }
            var ta = (s - reach) / v;
            var tb = (s + reach) / v;
            if (ta > tb) (ta, tb) = (tb, ta);
            if (ta > enter)
            {
                enter = ta;
                enterAxis = axis;
            }
            if (tb < exit) exit = tb;
            if (enter > exit) return false;
        }
        if (enter < 0f || enter > maxDistance || float.IsNegativeInfinity(enter)) return false;
        distance = enter;
        var centre = moving.Center + dir * enter;
        normal = Vector3.Dot(centre - target.Center, enterAxis) >= 0f ? enterAxis : -enterAxis;
        point = target.ClosestPointOnBox(centre);
        return true;
    }

    private static float Project(in WorldShape box, Vector3 axis)
        => box.Half.X * MathF.Abs(Vector3.Dot(box.Axis0, axis))
         + box.Half.Y * MathF.Abs(Vector3.Dot(box.Axis1, axis))
         + box.Half.Z * MathF.Abs(Vector3.Dot(box.Axis2, axis));
}
