using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A smooth curve through control-point transforms (closed or open), sampled by arc length.
/// With <see cref="FollowControlPoints"/> it rebuilds itself every frame from points that move.
/// </summary>
/// <remarks>
/// The curve is a centripetal Catmull–Rom spline (no cusps or loops where points bunch up), each
/// segment stored as a cubic; an open spline's ends continue its first and last chords. A table of
/// cumulative arc lengths, <see cref="SamplesPerSegment"/> per segment, maps distance to a segment
/// and parameter by binary search, so lookups are O(log n) and allocate nothing.
/// <para>
/// A ramp is an open spline beside the loop: its first control point is linked by one junction to
/// loop point i (where cars may branch off) and its last control point by another junction to loop
/// point j (where they rejoin). Build both with <see cref="SplineJunction.Link"/>; the ramp should run
/// in the loop's direction of travel.
/// </para>
/// </remarks>
public sealed class Spline : Component
{
    /// <summary>Arc-length samples per segment between two control points.</summary>
    public const int SamplesPerSegment = 16;

    public List<Transform> ControlPoints = [];
    public bool Closed = true;
    /// <summary>Rebuild from the control points' current placement every frame (while a road morphs).</summary>
    public bool FollowControlPoints;
    /// <summary>Junctions on this spline, each at one of its control points.</summary>
    public readonly List<SplineJunction> Junctions = [];

    private Vector3[] _points = [];
    private Segment[] _segments = [];
    private float[] _table = [];
    private int _pointCount;
    private int _segmentCount;
    private bool _builtClosed;
    private float _length;
    private bool _built;
    // The open junction points on this spline, as of the follower walk that dated them.
    private JunctionPoint[] _open = new JunctionPoint[4];
    private int _openCount;
    private long _openStamp = -1;
    private int _openVersion = -1;

    /// <summary>A junction's link onto this spline: where it is and which link of the junction it is.</summary>
    internal struct JunctionPoint
    {
        public SplineJunction Junction;
        public int LinkIndex;
        public int PointIndex;
        public float Distance;
    }

    /// <summary>
    /// The links of open junctions onto this spline, in junction then link order, worked out once per
    /// <paramref name="stamp"/>: a walk of thousands of followers looks at the junctions once, not once a car.
    /// </summary>
    internal ReadOnlySpan<JunctionPoint> OpenJunctions(long stamp)
    {
        EnsureBuilt();
        if (stamp == _openStamp && Version == _openVersion) return _open.AsSpan(0, _openCount);
        var count = 0;
        var last = _pointCount - 1;
        var junctions = Junctions;
        for (var i = 0; i < junctions.Count; i++)
        {
            var j = junctions[i];
            if (!j.IsOpen) continue;
            var links = j.Links;
            for (var k = 0; k < links.Count; k++)
            {
                var (s, index) = links[k];
                if (s != this || (uint)index > (uint)last) continue;
                if (count == _open.Length) Array.Resize(ref _open, count * 2);
                _open[count++] = new JunctionPoint { Junction = j, LinkIndex = k, PointIndex = index, Distance = DistanceOfPointUnchecked(index) };
            }
        }
        _openCount = count;
        _openStamp = stamp;
        _openVersion = Version;
        return _open.AsSpan(0, count);
    }

    /// <summary>Arc length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _length;
        }
    }

    /// <summary>Incremented on every rebuild, so drawers know when to rebuild their meshes.</summary>
    public int Version { get; private set; }

    /// <summary>Control points the curve was last built from.</summary>
    public int PointCount
    {
        get
        {
            EnsureBuilt();
            return _pointCount;
        }
    }

    /// <summary>Recomputes the curve and its arc-length table from the control points now.</summary>
    public void Rebuild()
    {
        var n = ControlPoints.Count;
        if (_points.Length != n) _points = new Vector3[n];
        for (var i = 0; i < n; i++) _points[i] = ControlPoints[i].Position;
        _pointCount = n;
        // Two points enclose nothing: closed or not, they make one open segment.
        _builtClosed = Closed && n > 2;
        var segments = n < 2 ? 0 : _builtClosed ? n : n - 1;
        if (_segments.Length != segments) _segments = new Segment[segments];
        var samples = segments * SamplesPerSegment + 1;
        if (_table.Length != samples) _table = new float[samples];
        _segmentCount = segments;

        for (var s = 0; s < segments; s++)
            _segments[s] = Segment.CatmullRom(Neighbour(s - 1), _points[s], Neighbour(s + 1), Neighbour(s + 2));

        var length = 0f;
        _table[0] = 0f;
        for (var k = 1; k < samples; k++)
        {
            var seg = (k - 1) / SamplesPerSegment;
            var u0 = (k - 1 - seg * SamplesPerSegment) / (float)SamplesPerSegment;
            length += _segments[seg].Arc(u0, u0 + 1f / SamplesPerSegment);
            _table[k] = length;
        }
        _length = length;
        _built = true;
        Version++;
    }

    /// <summary>Control point <paramref name="i"/>, wrapped on a closed spline; past an open end, the end chord continued.</summary>
    private Vector3 Neighbour(int i)
    {
        var n = _pointCount;
        if (_builtClosed) return _points[((i % n) + n) % n];
        if (i < 0) return 2f * _points[0] - _points[1];
        if (i >= n) return 2f * _points[n - 1] - _points[n - 2];
        return _points[i];
    }

    /// <summary>The point at an arc-length distance (wrapped on a closed spline, clamped on an open one).</summary>
    public Vector3 GetPointAtDistance(float distance)
    {
        EnsureBuilt();
        if (_segmentCount == 0) return _pointCount > 0 ? _points[0] : Transform.Position;
        Locate(distance, out var seg, out var u);
        return _segments[seg].Point(u);
    }

    /// <summary>The unit tangent at an arc-length distance.</summary>
    public Vector3 GetTangentAtDistance(float distance)
    {
        EnsureBuilt();
        if (_segmentCount == 0) return Vector3.UnitZ;
        Locate(distance, out var seg, out var u);
        return Tangent(seg, u);
    }

    /// <summary>The point and the unit tangent at an arc-length distance, for the price of one lookup.</summary>
    public void Sample(float distance, out Vector3 point, out Vector3 tangent)
    {
        EnsureBuilt();
        if (_segmentCount == 0)
        {
            point = _pointCount > 0 ? _points[0] : Transform.Position;
            tangent = Vector3.UnitZ;
            return;
        }
        Locate(distance, out var seg, out var u);
        point = _segments[seg].Point(u);
        tangent = Tangent(seg, u);
    }

    /// <summary>
    /// <see cref="Sample(float, out Vector3, out Vector3)"/> with the same figures, searching the
    /// arc-length table from <paramref name="hint"/> (where this distance's sample was last found),
    /// which it updates: a follower moves a sample or less a frame, so the search is a step or two.
    /// </summary>
    internal void Sample(float distance, ref int hint, out Vector3 point, out Vector3 tangent)
    {
        if (!Find(distance, ref hint, out var spot))
        {
            point = _pointCount > 0 ? _points[0] : Transform.Position;
            tangent = Vector3.UnitZ;
            return;
        }
        if (spot.Refine) Refine(ref spot);
        Finish(spot, out point, out tangent);
    }

    /// <summary>
    /// Where a distance falls on the curve, in three parts, so a walk over many followers can take each
    /// part for a batch of them (the parts of one follower depend on each other, those of two do not):
    /// <see cref="Find"/>, then <see cref="Refine"/> where asked, then <see cref="Finish"/>.
    /// </summary>
    internal struct Spot
    {
        public int Segment;
        public float U0, U, Target;
        /// <summary>The parameter still wants its Newton steps.</summary>
        public bool Refine;
    }

    /// <summary>The first part of <see cref="Sample(float, ref int, out Vector3, out Vector3)"/>; false on a spline without segments.</summary>
    internal bool Find(float distance, ref int hint, out Spot spot)
    {
        EnsureBuilt();
        if (_segmentCount == 0)
        {
            spot = default;
            return false;
        }
        var d = Normalize(distance);
        var table = _table;
        var last = table.Length - 2;
        var lo = hint;
        // Any sample at or below the distance is a sound start: the table never falls.
        if ((uint)lo > (uint)last || !(table[lo] <= d)) lo = 0;
        var steps = 0;
        while (lo < last && table[lo + 1] <= d)
        {
            lo++;
            if (++steps == 4)
            {
                lo = Search(table, lo, last, d);
                break;
            }
        }
        hint = lo;
        Start(d, lo, out spot);
        return true;
    }

    internal void Finish(in Spot spot, out Vector3 point, out Vector3 tangent)
    {
        point = _segments[spot.Segment].Point(spot.U);
        tangent = Tangent(spot.Segment, spot.U);
    }

    // Largest k in [lo, hi] with table[k] <= d, for table[lo] <= d.
    private static int Search(float[] table, int lo, int hi, float d)
    {
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (table[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    private Vector3 Tangent(int seg, float u)
    {
        var d = _segments[seg].Derivative(u);
        if (d.LengthSquared() > 1e-12f) return Vector3.Normalize(d);
        // A standstill in the parameter (two points in one place): take the chord around it.
        var chord = _segments[seg].Point(MathF.Min(1f, u + 0.01f)) - _segments[seg].Point(MathF.Max(0f, u - 0.01f));
        return chord.LengthSquared() > 1e-12f ? Vector3.Normalize(chord) : Vector3.UnitZ;
    }

    /// <summary>The arc-length distance of control point <paramref name="index"/>.</summary>
    public float DistanceOfPoint(int index)
    {
        EnsureBuilt();
        if ((uint)index >= (uint)_pointCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The spline has {_pointCount} control points.");
        return _segmentCount == 0 ? 0f : _table[index * SamplesPerSegment];
    }

    /// <summary><see cref="DistanceOfPoint"/> for an index known to be in range, on a spline known to be built.</summary>
    internal float DistanceOfPointUnchecked(int index) => _segmentCount == 0 ? 0f : _table[index * SamplesPerSegment];

    /// <summary>A distance brought onto the spline: modulo the length when closed, clamped when open.</summary>
    public float Normalize(float distance)
    {
        EnsureBuilt();
        var length = _length;
        if (!(length > 0f) || !float.IsFinite(distance)) return 0f;
        if (!_builtClosed) return Math.Clamp(distance, 0f, length);
        // Already on the loop, or less than a lap past its end (a follower's usual step): the same
        // figures the remainder gives (x - length is exact for x in [length, 2 length)), without its cost.
        if (distance >= 0f && distance < length) return distance;
        if (distance >= length && distance < 2f * length) return distance - length;
        var d = distance % length;
        if (d < 0f) d += length;
        return d >= length ? 0f : d;
    }

    /// <summary>Whether the curve, as last built, closes on itself.</summary>
    public bool IsClosedCurve
    {
        get
        {
            EnsureBuilt();
            return _builtClosed;
        }
    }

    private void Locate(float distance, out int segment, out float u)
    {
        var d = Normalize(distance);
        // Below the last sample, so the next one exists.
        Locate(d, Search(_table, 0, _table.Length - 2, d), out segment, out u);
    }

    /// <summary>Segment and parameter of distance <paramref name="d"/> (on the spline), found in sample <paramref name="lo"/>.</summary>
    private void Locate(float d, int lo, out int segment, out float u)
    {
        Start(d, lo, out var spot);
        if (spot.Refine) Refine(ref spot);
        segment = spot.Segment;
        u = spot.U;
    }

    private void Start(float d, int lo, out Spot spot)
    {
        var table = _table;
        var span = table[lo + 1] - table[lo];
        var target = d - table[lo];
        var frac = span > 0f ? Math.Clamp(target / span, 0f, 1f) : 0f;
        var segment = Math.Min(lo / SamplesPerSegment, _segmentCount - 1);
        var u0 = (float)(lo - segment * SamplesPerSegment) / SamplesPerSegment;
        spot.Segment = segment;
        spot.U0 = u0;
        spot.U = u0 + frac / SamplesPerSegment;
        spot.Target = target;
        spot.Refine = !(frac <= 0f || frac >= 1f);
    }

    /// <summary>
    /// The curve's speed changes within a sample, so a straight share of it lands off by up to a few
    /// percent near tight points; two Newton steps on the arc from the sample's start put it right.
    /// </summary>
    internal void Refine(ref Spot spot)
    {
        ref readonly var seg = ref _segments[spot.Segment];
        var u0 = spot.U0;
        var u1 = u0 + 1f / SamplesPerSegment;
        var target = spot.Target;
        var u = spot.U;
        for (var i = 0; i < 2; i++)
        {
            var speed = seg.Derivative(u).Length();
            if (speed < 1e-6f) break;
            u = Math.Clamp(u + (target - seg.Arc(u0, u)) / speed, u0, u1);
        }
        spot.U = u;
    }

    private void EnsureBuilt()
    {
        if (!_built) Rebuild();
    }

    protected internal override void OnFirstFrame() => Rebuild();

    protected internal override void OnAfterFrame()
    {
        // Only when something moved, so drawers watching Version rebuild their meshes only then.
        if (FollowControlPoints && Moved()) Rebuild();
    }

    private bool Moved()
    {
        if (!_built || ControlPoints.Count != _pointCount || (Closed && _pointCount > 2) != _builtClosed) return true;
        for (var i = 0; i < _pointCount; i++)
            if (ControlPoints[i].Position != _points[i]) return true;
        return false;
    }

    /// <summary>One segment as a cubic in u, 0..1: ((A u + B) u + C) u + D.</summary>
    private readonly struct Segment(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        public Vector3 Point(float u) => ((a * u + b) * u + c) * u + d;
        public Vector3 Derivative(float u) => (3f * a * u + 2f * b) * u + c;

        /// <summary>Arc length from u0 to u1 by three-point Gauss–Legendre quadrature (ample for a sixteenth of a segment).</summary>
        public float Arc(float u0, float u1)
        {
            const float node = 0.7745967f;   // √(3/5)
            var half = (u1 - u0) * 0.5f;
            var mid = u0 + half;
            return half * (5f / 9f * Derivative(mid - half * node).Length()
                + 8f / 9f * Derivative(mid).Length()
                + 5f / 9f * Derivative(mid + half * node).Length());
        }

        /// <summary>The segment from p1 to p2 with centripetal knots, as a Hermite cubic.</summary>
        public static Segment CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
        {
            var t0 = Knot(p0, p1);
            var t1 = Knot(p1, p2);
            var t2 = Knot(p2, p3);
            var m1 = ((p1 - p0) / t0 - (p2 - p0) / (t0 + t1) + (p2 - p1) / t1) * t1;
            var m2 = ((p2 - p1) / t1 - (p3 - p1) / (t1 + t2) + (p3 - p2) / t2) * t1;
            return new Segment(
                2f * p1 - 2f * p2 + m1 + m2,
                -3f * p1 + 3f * p2 - 2f * m1 - m2,
                m1,
                p1);
        }

        // Square root of the chord (centripetal); points in one place get a tiny knot instead of a division by zero.
        private static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);
    }
}
