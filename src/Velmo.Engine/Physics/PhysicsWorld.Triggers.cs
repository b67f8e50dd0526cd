using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmo.Engine;

// Trigger and contact pairs between 3D colliders, found and reported at each physics step.
public sealed partial class PhysicsWorld
{
    private WorldShape[] _triggerShapes = new WorldShape[64];
    private WorldShape[] _solidShapes = new WorldShape[1024];
    // Bounding boxes apart from the shapes: the triggers × solids scan reads only these, and they stay in cache.
    private Bounds[] _triggerBounds = new Bounds[64];
    private Bounds[] _solidBounds = new Bounds[1024];

    // Last step's pairs and this step's, swapped each step; keys mark membership.
    private List<Pair> _pairs = new(256);
    private List<Pair> _nextPairs = new(256);
    private HashSet<long> _keys = new(256);
    private HashSet<long> _nextKeys = new(256);

    /// <summary>Measures every collider of the list; false when one is in the wrong list (its IsTrigger or layer changed).</summary>
    private static bool Measure(List<Collider> list, bool triggers, ref WorldShape[] shapes, ref Bounds[] bounds)
    {
        if (shapes.Length < list.Count)
        {
            shapes = new WorldShape[Math.Max(list.Count, shapes.Length * 2)];
            bounds = new Bounds[shapes.Length];
        }
        var filed = true;
        var colliders = CollectionsMarshal.AsSpan(list);
        const int s = Prefetch.Stride;
        for (var i = 0; i < colliders.Length; i++)
        {
            if (i + 3 * s < colliders.Length) Prefetch.Ahead(colliders[i + 3 * s], colliders[i + 2 * s], colliders[i + s]);
            var c = colliders[i];
            if (c.IsTrigger != triggers || c.Layer != c.listedLayer) filed = false;
            shapes[i] = c.WorldVolume(out _);
            bounds[i] = new Bounds(shapes[i].Min, shapes[i].Max);
        }
        return filed;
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

    /// <summary>
    /// One pass over the followers, in their order, from the pose each keeps: their boxes against every
    /// trigger (<paramref name="boxes"/>), and their look-ahead rays, whose hits the followers take after
    /// the step's reports, where a component's physics call would have cast them. No collider or
    /// transform of a car is read unless it touches a trigger.
    /// </summary>
    private void FollowerPass(bool boxes)
    {
        try { FollowerWalk(boxes); }
        finally { EndProbes(); }
    }

    private void FollowerWalk(bool boxes)
    {
        var followers = _engine.followers;
        followers.lookAheadHits.Clear();
        if (_drivenCount == 0 && followers.LookAheads == 0) return;
        var triggers = _triggers;
        var triggerShapes = _triggerShapes;
        var triggerBounds = _triggerBounds;
        var triggerCount = triggers.Count;
        var n = followers.SlotCount;
        for (var k = 0; k < n; k++)
        {
            ref var s = ref followers[k];
            if (s.ProbeHits is not null && s.Moving && followers.LookAhead(this, ref s)) followers.lookAheadHits.Add(k);
            var box = s.Box;
            if (box is null || !boxes) continue;
            // A follower at rest (a car on its merge flight) leaves its object to be moved by others.
            var shape = s.Moving
                ? WorldShape.Box(s.Position + Vector3.Transform(s.BoxCenter, s.Rotation), s.Rotation, s.BoxHalf)
                : box.WorldVolume(out _);
            var bounds = new Bounds(shape.Min, shape.Max);
            for (var i = 0; i < triggerCount; i++)
            {
                if (triggerBounds[i].Overlaps(bounds) && WorldShape.Overlap(triggerShapes[i], shape)) Found(triggers[i], box, trigger: true);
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
        var obj = self.SceneObject;
        var wanted = (ComponentHooks)((int)ComponentHooks.TriggerEnter << (int)hook);
        if ((obj.componentHooks & wanted) == 0) return;
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed || (c.hooks & wanted) == 0) continue;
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
            catch (Exception e) { EngineLog.Exception(e, c.GetType()); }
        }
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

    // In the order of their bits in ComponentHooks, from TriggerEnter.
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
