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

    /// <summary>A distance brought onto the spline: modulo the length when closed, clamped when open.</summary>
    public float Normalize(float distance)
    {
        EnsureBuilt();
        var length = _length;
        if (!(length > 0f) || !float.IsFinite(distance)) return 0f;
        if (!_builtClosed) return Math.Clamp(distance, 0f, length);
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
        var table = _table;
        // Largest k with table[k] <= d, below the last sample so k + 1 exists.
        int lo = 0, hi = table.Length - 2;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (table[mid] <= d) lo = mid;
            else hi = mid - 1;
        }
        var span = table[lo + 1] - table[lo];
        var target = d - table[lo];
        var frac = span > 0f ? Math.Clamp(target / span, 0f, 1f) : 0f;
        segment = Math.Min(lo / SamplesPerSegment, _segmentCount - 1);
        var u0 = (float)(lo - segment * SamplesPerSegment) / SamplesPerSegment;
        var u1 = u0 + 1f / SamplesPerSegment;
        u = u0 + frac / SamplesPerSegment;
        if (frac <= 0f || frac >= 1f) return;
        // The curve's speed changes within a sample, so a straight share of it lands off by up to a few
        // percent near tight points; two Newton steps on the arc from the sample's start put it right.
        ref readonly var seg = ref _segments[segment];
        for (var i = 0; i < 2; i++)
        {
            var speed = seg.Derivative(u).Length();
            if (speed < 1e-6f) break;
            u = Math.Clamp(u + (target - seg.Arc(u0, u)) / speed, u0, u1);
        }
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

/// <summary>Joins control points of several splines: a follower passing it may change splines.</summary>
public sealed class SplineJunction : Component
{
    /// <summary>The joined (spline, control point index) pairs.</summary>
    public readonly List<(Spline Spline, int PointIndex)> Links = [];

    /// <summary>Joins control point <paramref name="pointIndex"/> of <paramref name="spline"/> here and registers the junction on the spline.</summary>
    public SplineJunction Link(Spline spline, int pointIndex)
    {
        ArgumentNullException.ThrowIfNull(spline);
        Links.Add((spline, pointIndex));
        if (!spline.Junctions.Contains(this)) spline.Junctions.Add(this);
        return this;
    }

    /// <summary>Whether followers take notice of it: a junction on an inactive or destroyed object, or disabled, is closed.</summary>
    public bool IsOpen => !IsDestroyed && Enabled && SceneObject.ActiveInHierarchy;

    protected internal override void OnDestroy()
    {
        foreach (var (spline, _) in Links) spline.Junctions.Remove(this);
    }
}

public enum ConnectionBehaviour
{
    /// <summary>At a junction keep to the spline being followed.</summary>
    StayOnSpline,
    /// <summary>At a junction continue on a randomly chosen spline joined there (the current one included).</summary>
    RandomBranch,
}

/// <summary>Moves its object along a spline at a speed in world units per second, facing along the curve.</summary>
/// <remarks>
/// Each frame it moves Speed × DeltaTime in its direction; crossing a junction point of its spline it
/// may branch (RandomBranch), and at the end of an open spline it continues on the spline that
/// junction joins there, so a ramp leads back onto the loop. With FaceAlongCurve its forward (+Z)
/// points the way it travels, its up stays near world up.
/// </remarks>
public sealed class SplineFollower : Component
{
    // Junction hops in one frame, so a ring of junctions with no length between them cannot spin forever.
    private const int MaxHopsPerFrame = 16;

    public Spline? Spline;
    /// <summary>World units per second.</summary>
    public float Speed;
    /// <summary>Where on the spline a follower starts, 0..1 of its length, applied when the spline is set.</summary>
    public float StartPosition;
    /// <summary>+1 forward along the spline, -1 backward.</summary>
    public int Direction = 1;
    public ConnectionBehaviour Connection = ConnectionBehaviour.StayOnSpline;
    public bool FaceAlongCurve = true;
    /// <summary>Lift above the curve, in world units.</summary>
    public Vector3 Offset;

    /// <summary>Current arc-length distance on <see cref="Spline"/>.</summary>
    public float Distance;

    private Spline? _setOn;

    /// <summary>Raised when the follower moves onto another spline at a junction, with the spline it left.</summary>
    public event Action<SplineFollower, Spline>? SplineChanged;

    /// <summary>Puts the follower on a spline at its start position.</summary>
    public void SetSpline(Spline spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        Spline = spline;
        _setOn = spline;
        Distance = spline.Normalize(StartPosition * spline.Length);
        Place();
    }

    /// <summary>Moves the transform to the follower's distance on its spline.</summary>
    public void Place()
    {
        var spline = Spline;
        if (spline is null) return;
        Transform.Position = spline.GetPointAtDistance(Distance) + Offset;
        if (!FaceAlongCurve) return;
        var forward = spline.GetTangentAtDistance(Distance);
        if (Direction < 0) forward = -forward;
        Transform.Rotation = LookAlong(forward);
    }

    protected internal override void OnFirstFrame()
    {
        // A spline assigned in a builder, not through SetSpline, still starts at StartPosition.
        if (Spline is not null && _setOn != Spline) SetSpline(Spline);
    }

    protected internal override void OnFrame()
    {
        var spline = Spline;
        if (spline is null) return;
        // Reassigned directly: keep the distance, as the caller chose it.
        _setOn = spline;
        Advance(Speed * SceneObject.Engine.Time.DeltaTime * Math.Sign(Direction));
        Place();
    }

    /// <summary>Travels <paramref name="delta"/> along the spline (negative: backward), through junctions.</summary>
    public void Advance(float delta)
    {
        if (Spline is null || delta == 0f || !float.IsFinite(delta)) return;
        var dir = delta > 0f ? 1 : -1;
        var remaining = MathF.Abs(delta);
        for (var hop = 0; hop < MaxHopsPerFrame; hop++)
        {
            var spline = Spline;
            var length = spline.Length;
            if (!(length > 0f))
            {
                Distance = 0f;
                return;
            }
            var closed = spline.IsClosedCurve;
            var d0 = spline.Normalize(Distance);
            var last = spline.PointCount - 1;
            var endIndex = dir > 0 ? last : 0;

            // The nearest junction point ahead within reach; a point the follower stands on is passed, not crossed.
            var best = remaining;
            SplineJunction? junction = null;
            var junctionDistance = 0f;
            var linkIndex = -1;
            var junctions = spline.Junctions;
            for (var i = 0; i < junctions.Count; i++)
            {
                var j = junctions[i];
                if (!j.IsOpen) continue;
                var links = j.Links;
                for (var k = 0; k < links.Count; k++)
                {
                    var (s, index) = links[k];
                    if (s != spline || (uint)index > (uint)last) continue;
                    if (!closed && index == endIndex) continue;   // the end of travel: handled below
                    var jd = spline.DistanceOfPoint(index);
                    float ahead;
                    if (closed)
                    {
                        ahead = dir > 0 ? jd - d0 : d0 - jd;
                        if (ahead <= 0f) ahead += length;
                    }
                    else
                    {
                        ahead = dir > 0 ? jd - d0 : d0 - jd;
                        if (ahead <= 0f) continue;
                    }
                    if (ahead <= best)
                    {
                        best = ahead;
                        junction = j;
                        junctionDistance = jd;
                        linkIndex = k;
                    }
                }
            }

            var toEnd = closed ? float.PositiveInfinity : dir > 0 ? length - d0 : d0;
            if (junction is not null && best < toEnd)
            {
                remaining -= best;
                Distance = junctionDistance;
                if (Connection == ConnectionBehaviour.RandomBranch && junction.Links.Count > 1)
                {
                    var pick = VelmoEngine.Current.Random.Range(0, junction.Links.Count);
                    if (pick != linkIndex) MoveTo(junction.Links[pick]);
                }
                continue;
            }
            if (toEnd <= remaining)
            {
                remaining -= toEnd;
                Distance = dir > 0 ? length : 0f;
                if (!TryLeaveAtEnd(spline, endIndex)) return;   // no way on: wait at the end
                continue;
            }
            Distance = closed ? spline.Normalize(d0 + dir * remaining) : d0 + dir * remaining;
            return;
        }
    }

    private bool TryLeaveAtEnd(Spline spline, int endIndex)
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
                MoveTo(links[k]);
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

    private void MoveTo((Spline Spline, int PointIndex) link)
    {
        var from = Spline;
        Spline = link.Spline;
        _setOn = link.Spline;
        Distance = link.Spline.DistanceOfPoint(link.PointIndex);
        if (from is not null && from != link.Spline) SplineChanged?.Invoke(this, from);
    }

    /// <summary>A rotation whose +Z is <paramref name="forward"/> and whose +Y is as near world up as it can be.</summary>
    public static Quaternion LookAlong(Vector3 forward)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(Vector3.UnitY, f);
        // Straight up or down: any right will do; keep world X.
        right = right.LengthSquared() > 1e-10f ? Vector3.Normalize(right) : Vector3.UnitX;
        var up = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            up.X, up.Y, up.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }
}
