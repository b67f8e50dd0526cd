using System.Numerics;
using System.Runtime.CompilerServices;

namespace Velmo.Engine;

/// <summary>
/// Every spline follower of an engine, as one array of <see cref="FollowerState"/>: the frame moves
/// them all in one walk, in the order they were made, before the components' per-frame calls. A
/// <see cref="SplineFollower"/> is a handle onto its slot.
/// </summary>
/// <remarks>
/// A follower that goes leaves a hole (order is kept: junction branches draw from the engine's random
/// source in walk order, so a seed replays); holes are closed once they are a good share of the array.
/// </remarks>
internal sealed class SplineFollowers(VelmoEngine engine)
{
    // Junction hops in one frame, so a ring of junctions with no length between them cannot spin forever.
    private const int MaxHopsPerFrame = 16;
    private const int HolesBeforeCompacting = 32;

    private FollowerState[] _states = new FollowerState[64];
    // Each slot's handle, beside the states rather than in them: only a junction hop and compacting ask.
    private SplineFollower?[] _owners = new SplineFollower?[64];
    // Where on its spline's arc-length table each slot was last placed, so the next placement searches from there.
    private int[] _samples = new int[64];
    // For physics: the triggers each slot's box is inside, a bit each, and the box they belong to. A slot
    // given up keeps them until physics has told the exits.
    private ulong[] _inside = new ulong[64];
    private Collider?[] _insideBox = new Collider?[64];
    private int _count;
    private int _holes;
    // Dates the splines' tables of open junctions: one per walk, a fresh one for every move made outside it.
    private long _stamp;

    public int Count => _count - _holes;

    public ref FollowerState this[int slot] => ref _states[slot];

    public int Acquire(SplineFollower owner, in FollowerState initial)
    {
        if (_count == _states.Length)
        {
            Array.Resize(ref _states, _states.Length * 2);
            Array.Resize(ref _owners, _states.Length);
            Array.Resize(ref _samples, _states.Length);
            Array.Resize(ref _inside, _states.Length);
            Array.Resize(ref _insideBox, _states.Length);
        }
        var slot = _count++;
        ref var s = ref _states[slot];
        s = initial;
        if (s.ProbeHits is not null) LookAheads++;
        _owners[slot] = owner;
        _samples[slot] = 0;
        _inside[slot] = 0;
        _insideBox[slot] = null;
        s.Transform = owner.Transform;
        s.Parent = owner.Transform.Parent;
        owner.Transform.poseSource = owner;
        return slot;
    }

    /// <summary>Gives up a slot; its state goes back to the handle.</summary>
    public FollowerState Release(int slot)
    {
        var state = _states[slot];
        if (state.ProbeHits is not null) LookAheads--;
        // A box measured from a follower that goes is measured from its object again; the slot keeps
        // the triggers it was inside until physics has told their exits.
        if (state.Box is { } box && _insideBox[slot] == box) box.SceneObject.Engine.Physics.KeepInside(box, _inside[slot]);
        state.Box?.Undrive();
        state.Box = null;
        _states[slot] = default;
        _owners[slot] = null;
        _holes++;
        return state;
    }

    /// <summary>Moves every moving follower by its speed over <paramref name="deltaTime"/> and places its object.</summary>
    // Kept out of the frame's own code, so a profile shows the walk by name.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Frame(float deltaTime)
    {
        if (_holes >= HolesBeforeCompacting && _holes * 4 >= _count) Compact();
        var stamp = ++_stamp;
        // The spline the last car drove on, as the plain step reads it: most cars share one.
        Spline? on = null;
        var onVersion = 0;
        var length = 0f;
        var closed = false;
        var lastPoint = 0;
        ReadOnlySpan<Spline.JunctionPoint> points = default;
        // Followers moved but not yet placed: their placements are taken a part at a time for the batch.
        // Fields, not stack space: a walk with stack space is compiled once, without the profile that inlines its calls.
        Span<int> slots = _batchSlots;
        Span<Spline.Spot> spots = _batchSpots;
        var pending = 0;
        // By index, not by reference: a spline-changed handler may add followers and move the array.
        for (var i = 0; i < _count; i++)
        {
            ref var s = ref _states[i];
            var spline = s.Spline;
            if (!s.Moving || spline is null) continue;
            var delta = s.Speed * deltaTime * Math.Sign(s.Direction);
            if (delta != 0f && float.IsFinite(delta))
            {
                if (spline != on || spline.Version != onVersion)
                {
                    length = spline.Length;
                    closed = spline.IsClosedCurve;
                    lastPoint = spline.PointCount - 1;
                    points = spline.OpenJunctions(stamp);
                    onVersion = spline.Version;
                    on = spline;
                }
                if (!(length > 0f) || !PlainStep(ref s, spline, delta, length, closed, lastPoint, points))
                {
                    // Handlers may run at a junction: every follower before this one is placed first.
                    pending = PlaceBatch(slots, spots, pending);
                    Advance(i, delta, stamp);
                    // A junction may have run handlers that reshaped a spline: look again.
                    on = null;
                    Place(ref _states[i], ref _samples[i]);
                    continue;
                }
            }
            if (!s.FaceAlongCurve || s.Transform is null || !spline.Find(s.Distance, ref _samples[i], out spots[pending]))
            {
                // A placement that writes its transform keeps its turn.
                pending = PlaceBatch(slots, spots, pending);
                Place(ref s, ref _samples[i]);
                continue;
            }
            slots[pending] = i;
            _batch[pending] = spline;
            if (++pending == Batch) pending = PlaceBatch(slots, spots, pending);
        }
        PlaceBatch(slots, spots, pending);
    }

    private const int Batch = 32;
    private readonly Spline?[] _batch = new Spline?[Batch];
    private readonly int[] _batchSlots = new int[Batch];
    private readonly Spline.Spot[] _batchSpots = new Spline.Spot[Batch];

    /// <summary>
    /// Places the followers found so far, as <see cref="Place(ref FollowerState, ref int)"/> would one by
    /// one: the Newton steps of the whole batch, then the poses. One follower's steps wait on each other;
    /// a batch's do not, so the processor works on several at once. Returns the new count, none.
    /// </summary>
    private int PlaceBatch(Span<int> slots, Span<Spline.Spot> spots, int count)
    {
        var splines = _batch;
        for (var j = 0; j < count; j++)
            if (spots[j].Refine) splines[j]!.Refine(ref spots[j]);
        for (var j = 0; j < count; j++)
        {
            ref var s = ref _states[slots[j]];
            splines[j]!.Finish(spots[j], out var point, out var forward);
            splines[j] = null;
            s.Position = point + s.Offset;
            if (s.Direction < 0) forward = -forward;
            s.Rotation = SplineFollower.LookAlong(forward);
            // Written to the transform when someone reads it.
            s.PoseCount++;
        }
        return 0;
    }

    /// <summary>
    /// The step of <see cref="Advance"/> that meets no junction point and no end, with the same figures;
    /// false, and nothing changed, when the step meets one (Advance then takes it).
    /// </summary>
    private static bool PlainStep(ref FollowerState s, Spline spline, float delta, float length, bool closed, int lastPoint, ReadOnlySpan<Spline.JunctionPoint> points)
    {
        var dir = delta > 0f ? 1 : -1;
        var remaining = MathF.Abs(delta);
        var d0 = spline.Normalize(s.Distance);
        var endIndex = dir > 0 ? lastPoint : 0;
        for (var k = 0; k < points.Length; k++)
        {
            ref readonly var p = ref points[k];
            if (!closed && p.PointIndex == endIndex) continue;
            var ahead = dir > 0 ? p.Distance - d0 : d0 - p.Distance;
            if (ahead <= 0f)
            {
                if (!closed) continue;
                ahead += length;
            }
            if (ahead <= remaining) return false;
        }
        if (closed)
        {
            s.Distance = spline.Normalize(d0 + dir * remaining);
            return true;
        }
        var toEnd = dir > 0 ? length - d0 : d0;
        if (toEnd <= remaining) return false;
        s.Distance = d0 + dir * remaining;
        return true;
    }

    // Slots whose look-ahead saw its layer in this physics step, found in the physics world's pass.
    internal readonly List<int> lookAheadHits = new(256);

    /// <summary>Followers with a look-ahead set (see <see cref="SplineFollower.SetLookAhead"/>).</summary>
    public int LookAheads { get; set; }

    /// <summary>Casts one follower's look-ahead from its object's local position along its forward; true on a hit.</summary>
    public bool LookAhead(PhysicsWorld physics, ref FollowerState s)
    {
        Vector3 origin, forward;
        var parent = s.Parent;
        if (s.FaceAlongCurve && (parent is null || parent.IsWorldIdentity))
        {
            // The local pose is the world pose the follower keeps: the transform need not be read.
            origin = s.Position;
            forward = Vector3.Transform(Vector3.UnitZ, parent is null ? s.Rotation : Quaternion.Normalize(s.Rotation));
        }
        else
        {
            origin = s.Transform!.LocalPosition;
            forward = s.Transform.Forward;
        }
        return physics.ProbeRaycast(origin, forward, s.ProbeHits!, s.ProbeDistance, s.ProbeMask) > 0;
    }

    /// <summary>
    /// At each physics step, after the trigger reports: the followers whose look-ahead saw a ramp may
    /// branch at their next junction.
    /// </summary>
    public void PhysicsStep()
    {
        var hits = lookAheadHits;
        for (var i = 0; i < hits.Count; i++) _states[hits[i]].Connection = ConnectionBehaviour.RandomBranch;
        hits.Clear();
    }

    /// <summary>A move outside the walk: the junctions are looked at afresh.</summary>
    public void Advance(int slot, float delta) => Advance(slot, delta, ++_stamp);

    public static void Place(ref FollowerState s)
    {
        var sample = 0;
        Place(ref s, ref sample);
    }

    private static void Place(ref FollowerState s, ref int sample)
    {
        var spline = s.Spline;
        if (spline is null || s.Transform is null) return;
        spline.Sample(s.Distance, ref sample, out var point, out var forward);
        s.Position = point + s.Offset;
        if (!s.FaceAlongCurve)
        {
            s.Transform.SetWorldPose(s.Position, default, withRotation: false);
            if (s.Box is not null) s.Rotation = s.Transform.Rotation;
            return;
        }
        if (s.Direction < 0) forward = -forward;
        s.Rotation = SplineFollower.LookAlong(forward);
        // Written to the transform when someone reads it.
        s.PoseCount++;
    }

    public ref ulong InsideOf(int slot) => ref _inside[slot];

    public ref Collider? InsideBoxOf(int slot) => ref _insideBox[slot];

    /// <summary>Slots in use and holes: the range a walk over the states covers.</summary>
    public int SlotCount => _count;

    private void Advance(int slot, float delta, long stamp)
    {
        if (_states[slot].Spline is null || delta == 0f || !float.IsFinite(delta)) return;
        var dir = delta > 0f ? 1 : -1;
        var remaining = MathF.Abs(delta);
        for (var hop = 0; hop < MaxHopsPerFrame; hop++)
        {
            ref var s = ref _states[slot];
            var spline = s.Spline!;
            var length = spline.Length;
            if (!(length > 0f))
            {
                s.Distance = 0f;
                return;
            }
            var closed = spline.IsClosedCurve;
            var d0 = spline.Normalize(s.Distance);
            var endIndex = dir > 0 ? spline.PointCount - 1 : 0;

            // The nearest junction point ahead within reach; a point the follower stands on is passed, not crossed.
            var best = remaining;
            SplineJunction? junction = null;
            var junctionDistance = 0f;
            var linkIndex = -1;
            var points = spline.OpenJunctions(stamp);
            for (var k = 0; k < points.Length; k++)
            {
                ref readonly var p = ref points[k];
                if (!closed && p.PointIndex == endIndex) continue;   // the end of travel: handled below
                var ahead = dir > 0 ? p.Distance - d0 : d0 - p.Distance;
                if (ahead <= 0f)
                {
                    if (!closed) continue;
                    ahead += length;
                }
                if (ahead <= best)
                {
                    best = ahead;
                    junction = p.Junction;
                    junctionDistance = p.Distance;
                    linkIndex = p.LinkIndex;
                }
            }

            var toEnd = closed ? float.PositiveInfinity : dir > 0 ? length - d0 : d0;
            if (junction is not null && best < toEnd)
            {
                remaining -= best;
                s.Distance = junctionDistance;
                if (s.Connection == ConnectionBehaviour.RandomBranch && junction.Links.Count > 1)
                {
                    var pick = engine.Random.Range(0, junction.Links.Count);
                    if (pick != linkIndex) MoveTo(slot, junction.Links[pick]);
                }
                continue;
            }
            if (toEnd <= remaining)
            {
                remaining -= toEnd;
                s.Distance = dir > 0 ? length : 0f;
                if (!TryLeaveAtEnd(slot, spline, endIndex)) return;   // no way on: wait at the end
                continue;
            }
            s.Distance = closed ? spline.Normalize(d0 + dir * remaining) : d0 + dir * remaining;
            return;
        }
    }

    private bool TryLeaveAtEnd(int slot, Spline spline, int endIndex)
    {
        var junctions = spline.Junctions;
        for (var i = 0; i < junctions.Count; i++)
        {
            var j = junctions[i];
            if (!j.IsOpen || !Links(j, spline, endIndex)) continue;
            var links = j.Links;
            for (var k = 0; k < links.Count; k++)
            {
                if (links[k].Spline == spline) continue;
                MoveTo(slot, links[k]);
                return true;
            }
        }
        return false;
    }

    private static bool Links(SplineJunction j, Spline spline, int index)
    {
        var links = j.Links;
        for (var k = 0; k < links.Count; k++)
            if (links[k].Spline == spline && links[k].PointIndex == index) return true;
        return false;
    }

    private void MoveTo(int slot, (Spline Spline, int PointIndex) link)
    {
        ref var s = ref _states[slot];
        var from = s.Spline;
        s.Spline = link.Spline;
        s.Distance = link.Spline.DistanceOfPoint(link.PointIndex);
        if (_owners[slot] is not { } owner) return;
        owner.setOn = link.Spline;
        if (from is not null && from != link.Spline) owner.RaiseSplineChanged(from);
    }

    private void Compact()
    {
        var states = _states;
        var owners = _owners;
        var w = 0;
        var holes = 0;
        for (var r = 0; r < _count; r++)
        {
            var owner = owners[r];
            // A hole whose box still has exits due stays, in its place in the order, until they are told.
            if (owner is null && _insideBox[r] is null) continue;
            if (w != r)
            {
                states[w] = states[r];
                owners[w] = owner;
                _samples[w] = _samples[r];
                _inside[w] = _inside[r];
                _insideBox[w] = _insideBox[r];
            }
            if (owner is not null) owner.slot = w;
            else holes++;
            w++;
        }
        Array.Clear(states, w, _count - w);
        Array.Clear(owners, w, _count - w);
        Array.Clear(_inside, w, _count - w);
        Array.Clear(_insideBox, w, _count - w);
        _count = w;
        _holes = holes;
    }
}
