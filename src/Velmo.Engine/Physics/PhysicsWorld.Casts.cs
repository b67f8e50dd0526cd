/*
 * Answers ray, box and sphere casts against the world's colliders, which are listed by layer. The
 * public methods build a CastQuery, then a walk over the lists picked by the mask hands colliders
 * to Hit, which runs the cheap reach test before the exact one in CastMath. Look-ahead rays of the
 * follower pass use ProbeRaycast instead, which reads shapes copied by GatherProbe; EndProbes must
 * run before colliders move, or later rays would read old poses. The scratch and probe arrays are
 * shared without a lock, so calls using them must not run at the same time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmo.Engine;

// Ray, box and sphere casts: triggers are hit too; a collider the cast starts inside is not.
public sealed partial class PhysicsWorld
{
    // Cast scratch, reused so casts that return arrays allocate only the array itself.
    private RaycastHit[] _castHits = new RaycastHit[64];
    /// <summary>
    /// Distances at the same indexes as _castHits, so the sort needs no comparer; both arrays must
    /// grow together.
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
        // An empty array has to leave here, because InsertSorted would read results[-1].
        if (results.Length == 0 || q.Direction == Vector3.Zero || q.MaxDistance < 0f) return 0;
        // Each turn clears the lowest set bit: mask 0b1010 visits layer 1, then layer 3, and -1
        // visits 32 lists.
        for (var bits = (uint)q.LayerMask; bits != 0; bits &= bits - 1)
        {
            var list = _layers[BitOperations.TrailingZeroCount(bits)];
            for (var i = 0; i < list.Count; i++)
            {
                if (!Hit(q, list[i], out var hit)) continue;
                count = InsertSorted(results, count, hit);
            }
        }
        return count;
    }

    // The look-ahead rays of one follower pass: the colliders of one mask, measured once for the pass
    // (nothing moves while it runs), so thousands of rays read a few shapes instead of each collider.
    private Collider[] _probeColliders = new Collider[16];
    /// <summary>
    /// Index i means the same collider in all three probe arrays, so they are resized together.
    /// </summary>
    private WorldShape[] _probeShapes = new WorldShape[16];
    private float[] _probeReach = new float[16];
    private int _probeCount;
    /// <summary>
    /// The gathered shapes answer for this mask only; a ray with another mask gathers again, even
    /// within one pass.
    /// </summary>
    private int _probeMask;
    private bool _probeGathered;

    /// <summary><see cref="RaycastNonAlloc"/> for the follower pass: the same hits, from shapes gathered once per pass.</summary>
    internal int ProbeRaycast(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask)
    {
        var q = Query(CastKind.Ray, origin, direction, maxDistance, layerMask);
        if (results.Length == 0 || q.Direction == Vector3.Zero || q.MaxDistance < 0f) return 0;
        if (!_probeGathered || layerMask != _probeMask) GatherProbe(layerMask);
        var count = 0;
        var shapes = _probeShapes;
        var reach = _probeReach;
        for (var i = 0; i < _probeCount; i++)
        {
            ref readonly var shape = ref shapes[i];
            if (!q.MayReach(shape.Center, reach[i])) continue;
            if (!CastMath.Cast(q, shape, out var distance, out var point, out var normal)) continue;
            count = InsertSorted(results, count, new RaycastHit { Collider = _probeColliders[i], Distance = distance, Point = point, Normal = normal });
        }
        return count;
    }

    /// <summary>Forgets the gathered shapes: the pass is over, colliders may move.</summary>
    internal void EndProbes()
    {
        _probeGathered = false;
        // Drops the references so the arrays do not keep removed colliders alive; the arrays
        // themselves stay for the next pass.
        Array.Clear(_probeColliders, 0, _probeCount);
        _probeCount = 0;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void GatherProbe(int layerMask)
    {
        // Clears by the old count before it is replaced: going from 20 colliders to 5 would
        // otherwise leave 15 references that EndProbes, clearing only 5, would miss.
        Array.Clear(_probeColliders, 0, _probeCount);
        var count = 0;
        for (var bits = (uint)layerMask; bits != 0; bits &= bits - 1)
        {
            var list = _layers[BitOperations.TrailingZeroCount(bits)];
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                // As Hit: a collider listed under a layer it has since left is judged by its layer now.
                if ((layerMask & (1 << c.Layer)) == 0) continue;
                if (count == _probeColliders.Length)
                {
                    Array.Resize(ref _probeColliders, count * 2);
                    Array.Resize(ref _probeShapes, count * 2);
                    Array.Resize(ref _probeReach, count * 2);
                }
                // The assignment copies the struct out of the collider's own measurement, so rays
                // no longer touch the collider.
                _probeShapes[count] = c.WorldVolume(out _probeReach[count]);
                _probeColliders[count] = c;
                count++;
            }
        }
        _probeCount = count;
        _probeMask = layerMask;
        _probeGathered = true;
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
    /// The direction may have any length: (0, 0, 5) becomes (0, 0, 1), so distances come out in
    /// world units. Radius and Reach stay 0, which suits a ray; SphereQuery and BoxQuery fill in
    /// what they need afterwards. A NaN distance becomes 0, while infinity passes through as a cast
    /// without end.
    /// </summary>
    private static CastQuery Query(CastKind kind, Vector3 origin, Vector3 direction, float maxDistance, int layerMask)
    {
        // The limit of 1e-12 stands for a length of 1e-6. A direction so long that its square
        // overflows, such as 1e20, counts as broken, as NaN does.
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
        q.Radius = MathF.Abs(radius);
        q.Reach = q.Radius;
        return q;
    }

    private static CastQuery BoxQuery(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask)
    {
        var q = Query(CastKind.Box, center, direction, maxDistance, layerMask);
        // A quaternion of length near zero, such as default, describes no rotation and is replaced
        // by the identity.
        q.Box = WorldShape.Box(center, orientation.LengthSquared() > 1e-12f ? orientation : Quaternion.Identity, halfExtents);
        // The half diagonal holds the box however it is turned: a Half of (3, 4, 12) gives 13.
        q.Reach = q.Box.Half.Length();
        return q;
    }

    private static bool Hit(in CastQuery q, Collider c, out RaycastHit hit)
    {
        hit = default;
        // A collider may still be listed under a layer it has left, so its present layer decides,
        // not the list it came from.
        if ((q.LayerMask & (1 << c.Layer)) == 0) return false;
        // Measures again only when the pose or volume settings changed, so repeated casts at a
        // resting collider are cheap.
        ref readonly var shape = ref c.WorldVolume(out var reach);
        if (!q.MayReach(shape.Center, reach)) return false;
        if (!CastMath.Cast(q, shape, out var distance, out var point, out var normal)) return false;
        hit = new RaycastHit { Collider = c, Distance = distance, Point = point, Normal = normal };
        return true;
    }

    /// <summary>
    /// Keeps a single best hit while testing each listed collider, so it needs neither scratch nor
    /// sorting. When nothing is hit, nearest is default and its Collider is null.
    /// </summary>
    private bool Nearest(in CastQuery q, out RaycastHit nearest)
    {
        nearest = default;
        if (q.Direction == Vector3.Zero || q.MaxDistance < 0f) return false;
        var found = false;
        for (var bits = (uint)q.LayerMask; bits != 0; bits &= bits - 1)
        {
            var list = _layers[BitOperations.TrailingZeroCount(bits)];
            for (var i = 0; i < list.Count; i++)
            {
                // On equal distances the first one found stays: the lower layer, then the earlier
                // place in the list.
                if (!Hit(q, list[i], out var hit) || (found && hit.Distance >= nearest.Distance)) continue;
                nearest = hit;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// Collects hits in scratch and returns them nearest first in an array the caller owns; a miss
    /// gives an empty array, not null.
    /// </summary>
    private RaycastHit[] All(in CastQuery q)
    {
        if (q.Direction == Vector3.Zero || q.MaxDistance < 0f) return [];
        var count = 0;
        for (var bits = (uint)q.LayerMask; bits != 0; bits &= bits - 1)
        {
            var list = _layers[BitOperations.TrailingZeroCount(bits)];
            for (var i = 0; i < list.Count; i++)
            {
                if (!Hit(q, list[i], out var hit)) continue;
                // Grown scratch is kept, so a cast with 65 hits doubles it to 128 once and later
                // ones reuse it.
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
        // Sorts the distances and moves the hits along with them. The sort is not stable, so hits
        // at equal distance may come in any order.
        Array.Sort(_castKeys, _castHits, 0, count);
        var result = new RaycastHit[count];
        Array.Copy(_castHits, result, count);
        Array.Clear(_castHits, 0, count);   // drop the collider references
        return result;
    }

    /// <summary>Keeps <paramref name="results"/>[0..count) the nearest hits so far, nearest first.</summary>
    private static int InsertSorted(RaycastHit[] results, int count, in RaycastHit hit)
    {
        // Needs a capacity of at least 1. With room left the hit goes in from the end; when full
        // it takes the place of the farthest, or is refused if it is no nearer. For distances [1,
        // 4, 6] and a new hit at 3, the 6 is overwritten by 4, then 3 lands at index 1, giving [1,
        // 3, 4].
        var cap = results.Length;
        if (count == cap && hit.Distance >= results[cap - 1].Distance) return count;
        var i = count < cap ? count : cap - 1;
        // The strict comparison puts a hit after earlier ones of the same distance, so ties keep
        // the order they were found in.
        while (i > 0 && results[i - 1].Distance > hit.Distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
        return count < cap ? count + 1 : count;
    }
}
