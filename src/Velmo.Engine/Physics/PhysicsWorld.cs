using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Trigger and contact detection at each fixed physics step, and casts. Nothing moves by physics:
/// objects are placed by their components, the physics world only reports overlaps and answers casts.
/// </summary>
/// <remarks>
/// Colliders register while enabled, in a trigger list and a solid list, so a step costs about
/// triggers × colliders bounding-box checks plus the solids that ask for contacts; cars (solid, no
/// contact reports) against each other cost nothing. A step allocates nothing once its buffers
/// have grown to the scene's size.
/// <para>
/// A pair that ends because one side was disabled or destroyed still gets its exit, but only the
/// side that is still enabled hears it: a finish line learns that a car it held is gone, while the
/// car, asleep or destroyed, is not woken to hear about it.
/// </para>
/// </remarks>
public sealed class PhysicsWorld
{
    private readonly VelmoEngine _engine;

    private readonly List<Collider> _triggers = new(64);
    private readonly List<Collider> _solids = new(1024);
    // Every enabled collider by layer: a cast walks only the layers of its mask, so thousands of cars
    // casting against the ramp layer do not each test every other car.
    private readonly List<Collider>[] _layers = Enumerable.Range(0, 32).Select(_ => new List<Collider>()).ToArray();
    private WorldShape[] _triggerShapes = new WorldShape[64];
    private WorldShape[] _solidShapes = new WorldShape[1024];
    // Bounding boxes apart from the shapes: the triggers × solids scan reads only these, and they stay in cache.
    private Bounds[] _triggerBounds = new Bounds[64];
    private Bounds[] _solidBounds = new Bounds[1024];
    private int _nextId;

    // Last step's pairs and this step's, swapped each step; keys mark membership.
    private List<Pair> _pairs = new(256);
    private List<Pair> _nextPairs = new(256);
    private HashSet<long> _keys = new(256);
    private HashSet<long> _nextKeys = new(256);

    private readonly List<Collider2D> _colliders2D = new(16);
    private Vector2[] _centres2D = new Vector2[16];
    private HashSet<long> _keys2D = new(32);
    private HashSet<long> _nextKeys2D = new(32);
    private readonly List<(Collider2D A, Collider2D B)> _entered2D = new(16);

    // Cast scratch, reused so casts that return arrays allocate only the array itself.
    private RaycastHit[] _castHits = new RaycastHit[64];
    private float[] _castKeys = new float[64];

    internal PhysicsWorld(VelmoEngine engine) => _engine = engine;

    /// <summary>Enabled 3D colliders, triggers and solids.</summary>
    public int ColliderCount => _triggers.Count + _solids.Count;

    internal void Add(Collider c)
    {
        if (c.worldSlot >= 0) return;
        if (c.colliderId == 0) c.colliderId = ++_nextId;
        c.listedAsTrigger = c.IsTrigger;
        var list = c.listedAsTrigger ? _triggers : _solids;
        c.worldSlot = list.Count;
        list.Add(c);
        c.listedLayer = c.Layer;
        var layer = _layers[c.listedLayer];
        c.layerSlot = layer.Count;
        layer.Add(c);
    }

    internal void Remove(Collider c)
    {
        if (c.worldSlot < 0) return;
        var list = c.listedAsTrigger ? _triggers : _solids;
        var last = list[^1];
        list[c.worldSlot] = last;
        last.worldSlot = c.worldSlot;
        list.RemoveAt(list.Count - 1);
        c.worldSlot = -1;
        var layer = _layers[c.listedLayer];
        var lastInLayer = layer[^1];
        layer[c.layerSlot] = lastInLayer;
        lastInLayer.layerSlot = c.layerSlot;
        layer.RemoveAt(layer.Count - 1);
        c.layerSlot = -1;
    }

    internal void Add2D(Collider2D c)
    {
        if (c.worldSlot >= 0) return;
        if (c.colliderId == 0) c.colliderId = ++_nextId;
        c.worldSlot = _colliders2D.Count;
        _colliders2D.Add(c);
    }

    internal void Remove2D(Collider2D c)
    {
        if (c.worldSlot < 0) return;
        var last = _colliders2D[^1];
        _colliders2D[c.worldSlot] = last;
        last.worldSlot = c.worldSlot;
        _colliders2D.RemoveAt(_colliders2D.Count - 1);
        c.worldSlot = -1;
    }

    /// <summary>Detects overlaps and calls OnTriggerEnter/Stay/Exit, OnCollisionEnter/Stay/Exit and OnTriggerEnter2D on the components of both objects.</summary>
    /// <remarks>Called once per fixed physics step, before the components' physics-step calls.</remarks>
    internal void Step()
    {
        Refile();
        _nextPairs.Clear();
        _nextKeys.Clear();
        // Without a trigger or a solid asking for contacts there is nothing to find; skip placing every car.
        if (_triggers.Count > 0 || AnyReportsContacts())
        {
            Measure(_triggers, ref _triggerShapes, ref _triggerBounds);
            Measure(_solids, ref _solidShapes, ref _solidBounds);
            Detect();
        }
        Report();
        Step2D();
    }

    /// <summary>Moves colliders whose IsTrigger flag changed while enabled to the right list.</summary>
    private void Refile()
    {
        for (var i = _triggers.Count - 1; i >= 0; i--)
        {
            var c = _triggers[i];
            if (c.IsTrigger && c.Layer == c.listedLayer) continue;
            Remove(c);
            Add(c);
        }
        for (var i = _solids.Count - 1; i >= 0; i--)
        {
            var c = _solids[i];
            if (!c.IsTrigger && c.Layer == c.listedLayer) continue;
            Remove(c);
            Add(c);
        }
    }

    private static void Measure(List<Collider> list, ref WorldShape[] shapes, ref Bounds[] bounds)
    {
        if (shapes.Length < list.Count)
        {
            shapes = new WorldShape[Math.Max(list.Count, shapes.Length * 2)];
            bounds = new Bounds[shapes.Length];
        }
        for (var i = 0; i < list.Count; i++)
        {
            shapes[i] = WorldShape.Of(list[i]);
            bounds[i] = new Bounds(shapes[i].Min, shapes[i].Max);
        }
    }

    private bool AnyReportsContacts()
    {
        for (var i = 0; i < _solids.Count; i++)
            if (_solids[i].ReportContacts) return true;
        return false;
    }

    private void Detect()
    {
        var triggers = _triggers;
        var solids = _solids;
        var triggerShapes = _triggerShapes;
        var solidShapes = _solidShapes;
        var triggerBounds = _triggerBounds;
        var solidBounds = _solidBounds;
        for (var i = 0; i < triggers.Count; i++)
        {
            var tb = triggerBounds[i];
            for (var j = 0; j < solids.Count; j++)
            {
                if (tb.Overlaps(solidBounds[j]) && WorldShape.Overlap(triggerShapes[i], solidShapes[j])) Found(triggers[i], solids[j], trigger: true);
            }
            for (var j = i + 1; j < triggers.Count; j++)
            {
                if (tb.Overlaps(triggerBounds[j]) && WorldShape.Overlap(triggerShapes[i], triggerShapes[j])) Found(triggers[i], triggers[j], trigger: true);
            }
        }
        for (var i = 0; i < solids.Count; i++)
        {
            var a = solids[i];
            if (!a.ReportContacts) continue;
            var ab = solidBounds[i];
            for (var j = 0; j < solids.Count; j++)
            {
                // Pairs where both ask are found from the earlier one only.
                if (j == i || (j < i && solids[j].ReportContacts)) continue;
                if (ab.Overlaps(solidBounds[j]) && WorldShape.Overlap(solidShapes[i], solidShapes[j])) Found(a, solids[j], trigger: false);
            }
        }
    }

    private void Found(Collider a, Collider b, bool trigger)
    {
        var key = Key(a.colliderId, b.colliderId, trigger);
        if (_nextKeys.Add(key)) _nextPairs.Add(new Pair(a, b, key, trigger));
    }

    private static long Key(int a, int b, bool trigger)
    {
        if (a > b) (a, b) = (b, a);
        var key = ((long)a << 32) | (uint)b;
        // The sign bit keeps a trigger pair and a contact pair of the same colliders apart.
        return trigger ? key : key | long.MinValue;
    }

    /// <summary>Exits for pairs that ended, then enters and stays; hooks may enable or disable colliders meanwhile.</summary>
    private void Report()
    {
        var previous = _pairs;
        for (var i = 0; i < previous.Count; i++)
        {
            var p = previous[i];
            if (_nextKeys.Contains(p.Key)) continue;
            Tell(p.A, p.B, p.Trigger ? Hook.TriggerExit : Hook.CollisionExit);
            Tell(p.B, p.A, p.Trigger ? Hook.TriggerExit : Hook.CollisionExit);
        }
        var current = _nextPairs;
        for (var i = 0; i < current.Count; i++)
        {
            var p = current[i];
            var stay = _keys.Contains(p.Key);
            var hook = p.Trigger ? (stay ? Hook.TriggerStay : Hook.TriggerEnter) : (stay ? Hook.CollisionStay : Hook.CollisionEnter);
            Tell(p.A, p.B, hook);
            Tell(p.B, p.A, hook);
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_keys, _nextKeys) = (_nextKeys, _keys);
        _nextPairs.Clear();
    }

    private static void Tell(Collider self, Collider other, Hook hook)
    {
        // A side disabled or destroyed (before this step or by an earlier hook in it) is not told.
        if (!self.live) return;
        var components = self.SceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            try
            {
                switch (hook)
                {
                    case Hook.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Hook.TriggerStay: c.OnTriggerStay(other); break;
                    case Hook.TriggerExit: c.OnTriggerExit(other); break;
                    case Hook.CollisionEnter: c.OnCollisionEnter(new Collision(self, other)); break;
                    case Hook.CollisionStay: c.OnCollisionStay(new Collision(self, other)); break;
                    default: c.OnCollisionExit(new Collision(self, other)); break;
                }
            }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    // ---- 2D ----

    private void Step2D()
    {
        var list = _colliders2D;
        if (list.Count == 0 && _keys2D.Count == 0) return;
        if (_centres2D.Length < list.Count) _centres2D = new Vector2[Math.Max(list.Count, _centres2D.Length * 2)];
        for (var i = 0; i < list.Count; i++) _centres2D[i] = Centre(list[i]);

        _nextKeys2D.Clear();
        _entered2D.Clear();
        for (var i = 0; i < list.Count; i++)
        {
            var a = list[i];
            for (var j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (!a.IsTrigger && !b.IsTrigger) continue;
                if (!Overlap2D(a, _centres2D[i], b, _centres2D[j])) continue;
                var key = Key(a.colliderId, b.colliderId, trigger: true);
                _nextKeys2D.Add(key);
                if (!_keys2D.Contains(key)) _entered2D.Add((a, b));
            }
        }
        (_keys2D, _nextKeys2D) = (_nextKeys2D, _keys2D);
        for (var i = 0; i < _entered2D.Count; i++)
        {
            var (a, b) = _entered2D[i];
            Tell2D(a, b);
            Tell2D(b, a);
        }
        _entered2D.Clear();
    }

    private static Vector2 Centre(Collider2D c)
    {
        var rect = c.SceneObject.GetComponent<UIRect>();
        var p = rect is not null ? rect.Rect.Center : new Vector2(c.Transform.Position.X, c.Transform.Position.Y);
        return p + c.Offset;
    }

    private static bool Overlap2D(Collider2D a, Vector2 pa, Collider2D b, Vector2 pb)
    {
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(pa, pb) <= r * r;
        }
        if (a.IsCircle) return CircleBox(pa, a.Radius, pb, b.Size * 0.5f);
        if (b.IsCircle) return CircleBox(pb, b.Radius, pa, a.Size * 0.5f);
        var ha = Vector2.Abs(a.Size) * 0.5f;
        var hb = Vector2.Abs(b.Size) * 0.5f;
        return MathF.Abs(pa.X - pb.X) <= ha.X + hb.X && MathF.Abs(pa.Y - pb.Y) <= ha.Y + hb.Y;
    }

    private static bool CircleBox(Vector2 centre, float radius, Vector2 boxCentre, Vector2 half)
    {
        half = Vector2.Abs(half);
        var nearest = Vector2.Clamp(centre, boxCentre - half, boxCentre + half);
        return Vector2.DistanceSquared(nearest, centre) <= radius * radius;
    }

    private static void Tell2D(Collider2D self, Collider2D other)
    {
        if (!self.live) return;
        var components = self.SceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            try { c.OnTriggerEnter2D(other); }
            catch (Exception e) { EngineLog.Exception(e); }
        }
    }

    // ---- casts: triggers are hit too; a collider the cast starts inside is not ----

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
        if (results.Length == 0 || q.Direction == Vector3.Zero || q.MaxDistance < 0f) return 0;
        for (var layer = 0; layer < 32; layer++)
        {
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
        q.Radius = MathF.Abs(radius);
        q.Reach = q.Radius;
        return q;
    }

    private static CastQuery BoxQuery(Vector3 center, Vector3 halfExtents, Vector3 direction, Quaternion orientation, float maxDistance, int layerMask)
    {
        var q = Query(CastKind.Box, center, direction, maxDistance, layerMask);
        q.Box = WorldShape.Box(center, orientation.LengthSquared() > 1e-12f ? orientation : Quaternion.Identity, halfExtents);
        q.Reach = q.Box.Half.Length();
        return q;
    }

    private static bool Hit(in CastQuery q, Collider c, out RaycastHit hit)
    {
        hit = default;
        if ((q.LayerMask & (1 << c.Layer)) == 0) return false;
        var t = c.Transform;
        var center = t.TransformPoint(c.Center);
        var scale = t.LossyScale;
        if (!q.MayReach(center, WorldShape.BoundingRadius(c, scale))) return false;
        var shape = WorldShape.Of(c, center, scale);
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
        var i = count < cap ? count : cap - 1;
        while (i > 0 && results[i - 1].Distance > hit.Distance)
        {
            results[i] = results[i - 1];
            i--;
        }
        results[i] = hit;
        return count < cap ? count + 1 : count;
    }

    private readonly struct Bounds(Vector3 min, Vector3 max)
    {
        private readonly Vector3 _min = min, _max = max;

        public bool Overlaps(in Bounds o)
            => _min.X <= o._max.X && _max.X >= o._min.X
            && _min.Y <= o._max.Y && _max.Y >= o._min.Y
            && _min.Z <= o._max.Z && _max.Z >= o._min.Z;
    }

    private readonly record struct Pair(Collider A, Collider B, long Key, bool Trigger);

    private enum Hook
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }
}
