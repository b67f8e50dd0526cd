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

    // Followers' boxes keep the triggers they are inside as bits in their slots, a bit per trigger,
    // instead of pairs in the sets above: a car inside a trigger costs no hashing and no look at its objects.
    private readonly Collider?[] _bitOwners = new Collider?[64];
    private ulong _bitsLive;
    private ulong _bitsRetired;   // of triggers gone since the last step: kept until their exits are told
    private ulong _bitsFreeable;  // retired before this step's pass
    private int[] _triggerBits = new int[64];
    private int[] _lastOrder = new int[64];
    private int _lastOrderCount;
    private bool _anyInside;
    private readonly List<BoxEvent> _boxExits = new(256);
    private readonly List<BoxEvent> _boxCurrent = new(1024);
    // Followers' boxes whose objects have a stay hook: while there are none, stays are told to triggers only.
    private int _stayBoxes;

    /// <summary>A trigger is listed: it keeps its bit if it had one still retiring (a stay goes on), else takes a free one.</summary>
    private void GiveBit(Collider c)
    {
        if (c.triggerBit >= 0)
        {
            _bitsRetired &= ~(1UL << c.triggerBit);
            _bitsLive |= 1UL << c.triggerBit;
            return;
        }
        var free = ~(_bitsLive | _bitsRetired);
        // Past 64 triggers the rest are paired through the sets, as other colliders are.
        if (free == 0) return;
        var bit = BitOperations.TrailingZeroCount(free);
        c.triggerBit = bit;
        _bitOwners[bit] = c;
        _bitsLive |= 1UL << bit;
    }

    private void RetireBit(Collider c)
    {
        if (c.triggerBit < 0 || (_bitsLive & (1UL << c.triggerBit)) == 0) return;
        _bitsLive &= ~(1UL << c.triggerBit);
        _bitsRetired |= 1UL << c.triggerBit;
    }

    /// <summary>
    /// After the reports: the bits of triggers that went before this step's pass are in no slot any
    /// more; those that went during the reports wait for the next pass.
    /// </summary>
    private void FreeRetiredBits()
    {
        var free = _bitsFreeable & _bitsRetired;
        for (var bits = free; bits != 0; bits &= bits - 1)
        {
            var bit = BitOperations.TrailingZeroCount(bits);
            _bitOwners[bit]!.triggerBit = -1;
            _bitOwners[bit] = null;
        }
        _bitsRetired &= ~free;
        _bitsFreeable = 0;
    }

    /// <summary>A component with a stay hook joined <paramref name="obj"/>: a follower's box on it now hears stays.</summary>
    internal void StayHookAdded(SceneObject obj)
    {
        var components = obj.components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { listedDriven: true, countedStay: false, worldSlot: >= 0 } c)
            {
                c.countedStay = true;
                _stayBoxes++;
            }
        }
    }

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
    /// trigger, and their look-ahead rays, whose hits the followers take after
    /// the step's reports, where a component's physics call would have cast them. No collider or
    /// transform of a car is read unless it touches a trigger.
    /// </summary>
    private void FollowerPass()
    {
        try { FollowerWalk(); }
        finally { EndProbes(); }
    }

    private void FollowerWalk()
    {
        var followers = _engine.followers;
        followers.lookAheadHits.Clear();
        _bitsFreeable = _bitsRetired;
        if (_drivenCount == 0 && followers.LookAheads == 0 && !_anyInside) return;
        var triggers = _triggers;
        var triggerShapes = _triggerShapes;
        var triggerBounds = _triggerBounds;
        var triggerCount = triggers.Count;
        if (_triggerBits.Length < triggerCount) _triggerBits = new int[Math.Max(triggerCount, _triggerBits.Length * 2)];
        var bits = _triggerBits;
        for (var i = 0; i < triggerCount; i++) bits[i] = triggers[i].triggerBit;
        var anyInside = false;
        var n = followers.SlotCount;
        for (var k = 0; k < n; k++)
        {
            ref var s = ref followers[k];
            if (s.ProbeHits is not null && s.Moving && followers.LookAhead(this, ref s)) followers.lookAheadHits.Add(k);
            var box = s.Box;
            ref var inside = ref followers.InsideOf(k);
            if (box is null || triggerCount == 0)
            {
                if (inside != 0) Leave(ref inside, ref followers.InsideBoxOf(k), box: null);
                continue;
            }
            // A follower at rest (a car on its merge flight) leaves its object to be moved by others.
            var shape = s.Moving
                ? WorldShape.Box(s.Position + Vector3.Transform(s.BoxCenter, s.Rotation), s.Rotation, s.BoxHalf)
                : box.WorldVolume(out _);
            var bounds = new Bounds(shape.Min, shape.Max);
            var now = 0UL;
            for (var i = 0; i < triggerCount; i++)
            {
                if (!triggerBounds[i].Overlaps(bounds) || !WorldShape.Overlap(triggerShapes[i], shape)) continue;
                if (bits[i] >= 0) now |= 1UL << bits[i];
                else Found(triggers[i], box, trigger: true);
            }
            if (inside == 0 && now == 0) continue;
            ref var insideBox = ref followers.InsideBoxOf(k);
            if (insideBox != box || (inside & ~now) != 0) Leave(ref inside, ref insideBox, box, now);
            if (now != 0)
            {
                // Enters and stays in the order of the trigger list, as pairs are found.
                for (var i = 0; i < triggerCount; i++)
                {
                    if (bits[i] < 0 || (now & (1UL << bits[i])) == 0) continue;
                    _boxCurrent.Add(new BoxEvent(triggers[i], box, (inside & (1UL << bits[i])) != 0 ? Hook.TriggerStay : Hook.TriggerEnter));
                }
                anyInside = true;
            }
            inside = now;
            insideBox = now != 0 ? box : null;
        }
        _anyInside = anyInside;
        // Exits at the next step are told in this step's trigger order.
        if (_lastOrder.Length < triggerCount) _lastOrder = new int[bits.Length];
        Array.Copy(bits, _lastOrder, triggerCount);
        _lastOrderCount = triggerCount;
    }

    /// <summary>
    /// The exits of a slot's box (the one it was inside with, <paramref name="insideBox"/>) from the
    /// triggers it has left: all of them when its box went or changed, else those not in <paramref name="now"/>.
    /// In the order the triggers had at the step that found them.
    /// </summary>
    private void Leave(ref ulong inside, ref Collider? insideBox, Collider? box, ulong now = 0)
    {
        var gone = insideBox == box ? inside & ~now : inside;
        var was = insideBox;
        if (was is not null)
        {
            for (var j = 0; j < _lastOrderCount && gone != 0; j++)
            {
                var bit = _lastOrder[j];
                if (bit < 0 || (gone & (1UL << bit)) == 0) continue;
                gone &= ~(1UL << bit);
                var trigger = _bitOwners[bit]!;
                // Found by the pairs' scan this step (its follower went, the box stayed): a stay there, no exit here.
                if (_nextKeys.Count > 0 && _nextKeys.Contains(Key(trigger.colliderId, was.colliderId, trigger: true))) continue;
                _boxExits.Add(new BoxEvent(trigger, was, Hook.TriggerExit));
            }
        }
        // A box that went or changed starts afresh; one that stays keeps what it is still inside.
        if (insideBox != box) inside = 0;
        else inside &= now;
        if (inside == 0) insideBox = null;
    }

    /// <summary>
    /// A box no longer measured from its follower (the follower went, the collider stays): where it is
    /// found inside a trigger again, now as any other collider, that goes on as a stay; its slot tells
    /// the exits of the rest.
    /// </summary>
    internal void KeepInside(Collider box, ulong inside)
    {
        for (var bits = inside; bits != 0; bits &= bits - 1)
        {
            var trigger = _bitOwners[BitOperations.TrailingZeroCount(bits)];
            if (trigger is not null) _keys.Add(Key(trigger.colliderId, box.colliderId, trigger: true));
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
    /// <remarks>
    /// The pairs of the followers' boxes come after the others, in the order the boxes' slots and the
    /// triggers stand, as the pairs were found. A stay is told only to a side that has a stay hook at the time.
    /// </remarks>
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
        var exits = _boxExits;
        for (var i = 0; i < exits.Count; i++)
        {
            var e = exits[i];
            Tell(e.Trigger, e.Box, Hook.TriggerExit);
            Tell(e.Box, e.Trigger, Hook.TriggerExit);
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
        var boxes = _boxCurrent;
        for (var i = 0; i < boxes.Count; i++)
        {
            var e = boxes[i];
            if (e.Hook == Hook.TriggerStay)
            {
                // Most stays have no listener on either side: the car's objects are not read for them.
                if ((e.Trigger.SceneObject.componentHooks & ComponentHooks.TriggerStay) != 0) Tell(e.Trigger, e.Box, Hook.TriggerStay);
                if (_stayBoxes > 0) Tell(e.Box, e.Trigger, Hook.TriggerStay);
                continue;
            }
            Tell(e.Trigger, e.Box, e.Hook);
            Tell(e.Box, e.Trigger, e.Hook);
        }
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        (_keys, _nextKeys) = (_nextKeys, _keys);
        _nextPairs.Clear();
        _boxExits.Clear();
        _boxCurrent.Clear();
        FreeRetiredBits();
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

    private readonly record struct BoxEvent(Collider Trigger, Collider Box, Hook Hook);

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
