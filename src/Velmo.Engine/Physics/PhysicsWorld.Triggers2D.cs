/*
 * Finds pairs of 2D colliders that have begun to overlap and calls OnTriggerEnter2D on the
 * components of both objects. Step2D places all colliders, tests each pair with at least one
 * trigger, and compares the overlapping pairs' keys with those of the previous pass. The physics
 * step and UpdateTriggers2D share that key set, so a pair reported by one is not reported again by
 * the other while it stays overlapped.
 */
using System.Numerics;

namespace Velmo.Engine;

// Trigger entries between 2D colliders (user-interface rectangles and circles).
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> _colliders2D = new(16);
    private Vector2[] _centres2D = new Vector2[16];
    private HashSet<long> _keys2D = new(32);
    private HashSet<long> _nextKeys2D = new(32);
    private readonly List<(Collider2D A, Collider2D B)> _entered2D = new(16);

    /// <summary>
    /// Reports the 2D trigger entries of where the colliders are now instead of at the next physics
    /// step: for a control that moved this frame and must agree with what is drawn.
    /// </summary>
    public void UpdateTriggers2D() => Step2D();

    private void Step2D()
    {
        var list = _colliders2D;
        // An empty list still runs one pass while old keys remain; otherwise a pair that came back
        // later would not count as new.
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
        // Handlers run after the scan and the swap, so colliders they enable or disable cannot
        // shift the list under the pair loops.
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
        // An object with a UIRect is placed by its rectangle's centre, others by world X and Y;
        // the offset is added unscaled.
        var rect = c.SceneObject.GetComponent<UIRect>();
        var p = rect is not null ? rect.Rect.Center : new Vector2(c.Transform.Position.X, c.Transform.Position.Y);
        return p + c.Offset;
    }

    private static bool Overlap2D(Collider2D a, Vector2 pa, Collider2D b, Vector2 pb)
    {
        if (a.IsCircle && b.IsCircle)
        {
            // Touching counts: radii 3 and 2 with centres 5 apart give 25 <= 25.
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
        // A negative size would put the clamp's minimum above its maximum.
        half = Vector2.Abs(half);
        var nearest = Vector2.Clamp(centre, boxCentre - half, boxCentre + half);
        return Vector2.DistanceSquared(nearest, centre) <= radius * radius;
    }

    private static void Tell2D(Collider2D self, Collider2D other)
    {
        // Checked for each side, because a handler of the first side may have changed the second.
        if (!self.live) return;
        var components = self.SceneObject.components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.destroyed) continue;
            // Caught per component, so one failing handler does not keep the others from hearing
            // the entry.
            try { c.OnTriggerEnter2D(other); }
            catch (Exception e) { EngineLog.Exception(e, c.GetType()); }
        }
    }
}
