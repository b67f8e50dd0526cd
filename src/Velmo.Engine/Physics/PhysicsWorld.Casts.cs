/*
 * Answers ray, box and sphere casts against the colliders in the world's per-layer lists. Each
 * public cast packs its arguments into a CastQuery, walks the lists whose bit is set in the mask,
 * and passes each collider to Hit, which runs the cheap tests before the exact one in CastMath.
 * Nearest keeps one hit, All gathers and sorts them in shared scratch arrays, and RaycastNonAlloc
 * keeps a sorted set in the caller's array. Because that scratch belongs to the world, two
 * array-returning casts must not run on it at once.
 */
using System.Numerics;

namespace Velmo.Engine;

// Ray, box and sphere casts: triggers are hit too; a collider the cast starts inside is not.
public sealed partial class PhysicsWorld
{
    // Cast scratch, reused so casts that return arrays allocate only the array itself.
    private RaycastHit[] _castHits = new RaycastHit[64];
    /// <summary>
    /// Distances of the hits at the same indices in _castHits; both arrays must grow together, as
    /// they are sorted as pairs.
    /// </summary>
    private float[] _castKeys = new float[64];

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
        => Nearest(Query(CastKind.Ray, origin, direction, maxDistance, layerMask), out hit);

    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
        => All(Query(CastKind.Ray, origin, direction, maxDistance, layerMask));

    /// <summary>Writes up to results.Length hits and returns their count; allocates nothing.</summary>
    /// <remarks>The hits written are the nearest ones, nearest first.</remarks>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask)
    {
        var q = Query(CastKind.Ray, origin, direction, maxDistance, layerMask);
        var count = 0;
        // The empty array must be turned away here, because InsertSorted reads the last slot once
        // the array is full.
        if (results.Length == 0 || q.Direction == Vector3.Zero || q.MaxDistance < 0f) return 0;
        for (var layer = 0; layer < 32; layer++)
        {
            // Layer 31 is the sign bit, so a mask of -1 selects all 32 layers.
            if ((q.LayerMask & (1 << layer)) == 0) continue;
            var list = _layers[layer];
            for (var i = 0; i < list.Count; i++)
            {
                if (!Hit(q, list[i], out var hit)) continue;
                count = InsertSorted(results, count, hit);
            }
        }
        return count;
    }

    public bool BoxCast(Vector3 center, Vector3 halfExtents, Vector3 direction, out RaycastHit hit, Quaternion orientation, float maxDistance, int layerMask)
        => Nearest(BoxQuery(center, halfExtents, direction, orientation, maxDistance, layerMask), out hit);

    public RaycastHit[] BoxCastAll(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask)
        => All(BoxQuery(center, halfExtents, direction, orientation, maxDistance, layerMask));

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
        => Nearest(SphereQuery(origin, radius, direction, maxDistance, layerMask), out hit);

    public RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
        => All(SphereQuery(origin, radius, direction, maxDistance, layerMask));

    /// <summary>
    /// Direction is scaled to unit length, so distances come out in world units: (0, 0, 4) has a
    /// squared length of 16 and becomes (0, 0, 1). A NaN or overflowing length gives the zero
    /// vector, which the callers test for before walking the lists. A NaN distance becomes 0.
    /// </summary>
    private static CastQuery Query(CastKind kind, Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        var len2 = direction.LengthSquared();
        // A zero or broken direction casts nothing.
        var dir = len2 > 1e-12f && float.IsFinite(len2) ? direction / MathF.Sqrt(len2) : Vector3.Zero;
        return new CastQuery
        {
            Kind = kind,
            Origin = origin,
            Direction = dir,
            MaxDistance = float.IsNaN(maxDistance) ? 0f : maxDistance,
            LayerMask = layerMask,
        };
    }

    private static CastQuery SphereQuery(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask)
    {
        var q = Query(CastKind.Sphere, origin, direction, maxDistance, layerMask);
        // A negative radius counts as its size, which keeps Reach from shrinking the early test in
        // MayReach.
        q.Radius = MathF.Abs(radius);
        q.Reach = q.Radius;
        return q;
    }

    private static CastQuery BoxQuery(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask)
    {
        var q = Query(CastKind.Box, center, direction, maxDistance, layerMask);
        // A default quaternion is all zeros and describes no rotation, so it is taken as
        // unrotated.
        q.Box = WorldShape.Box(center, orientation.LengthSquared() > 1e-12f ? orientation : Quaternion.Identity, halfExtents);
        // Half the box's diagonal holds it at any orientation: halves of 1, 2 and 2 give 3.
        q.Reach = q.Box.Half.Length();
        return q;
    }

    private static bool Hit(in CastQuery q, Collider c, out RaycastHit hit)
    {
        hit = default;
        // The layer is read again from the object, since it may have changed after the collider
        // was listed.
        if ((q.LayerMask & (1 << c.Layer)) == 0) return false;
        ref readonly var shape = ref c.WorldVolume(out var reach);
        if (!q.MayReach(shape.Center, reach)) return false;
        if (!CastMath.Cast(q, shape, out var distance, out var point, out var normal)) return false;
        hit = new RaycastHit { Collider = c, Distance = distance, Point = point, Normal = normal };
        return true;
    }

    private bool Nearest(in CastQuery q, out RaycastHit nearest)
    {
        nearest = default;
        if (q.Direction == Vector3.Zero || q.MaxDistance < 0f) return false;
        var found = false;
        for (var layer = 0; layer < 32; layer++)
        {
            if ((q.LayerMask & (1 << layer)) == 0) continue;
            var list = _layers[layer];
            for (var i = 0; i < list.Count; i++)
            {
                // Without the found flag, the default distance of 0 would reject the first hit. On
                // equal distances the collider met first stays.
                if (!Hit(q, list[i], out var hit) || (found && hit.Distance >= nearest.Distance)) continue;
                nearest = hit;
                found = true;
            }
        }
        return found;
    }

    private RaycastHit[] All(in CastQuery q)
    {
        if (q.Direction == Vector3.Zero || q.MaxDistance < 0f) return [];
        var count = 0;
        for (var layer = 0; layer < 32; layer++)
        {
            if ((q.LayerMask & (1 << layer)) == 0) continue;
            var list = _layers[layer];
            for (var i = 0; i < list.Count; i++)
            {
                if (!Hit(q, list[i], out var hit)) continue;
                if (count == _castHits.Length)
                {
                    Array.Resize(ref _castHits, count * 2);
                    Array.Resize(ref _castKeys, count * 2);
                }
                _castHits[count] = hit;
                _castKeys[count] = hit.Distance;
                count++;
            }
        }
        if (count == 0) return [];
        // Only the first count entries are sorted, and each hit moves with its key. The sort is
        // unstable, so hits at equal distance come in no set order.
        Array.Sort(_castKeys, _castHits, 0, count);
        var result = new RaycastHit[count];
        Array.Copy(_castHits, result, count);
        Array.Clear(_castHits, 0, count);   // drop the collider references
        return result;
    }

    /// <summary>Keeps <paramref name="results"/>[0..count) the nearest hits so far, nearest first.</summary>
    private static int InsertSorted(RaycastHit[] results, int count, in RaycastHit hit)
    {
        var cap = results.Length;
        if (count == cap && hit.Distance >= results[cap - 1].Distance) return count;
        // A full array gives up its last, farthest hit. With three slots holding 2, 5 and 9, a hit
        // at 4 starts at index 2, shifts 5 over 9 and lands at index 1, leaving 2, 4, 5.
        var i = count < cap ? count : cap - 1;
        while (i > 0 && results[i - 1].Distance > hit.Distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
        return count < cap ? count + 1 : count;
    }
}
