using System.Numerics;

namespace Velmo.Engine;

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
        spline.Sample(Distance, out var point, out var forward);
        Transform.Position = point + Offset;
        if (!FaceAlongCurve) return;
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
                    // In range (checked above) on a spline built for Length.
                    var jd = spline.DistanceOfPointUnchecked(index);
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
                    var pick = Engine.Random.Range(0, junction.Links.Count);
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
        if (from is not null && from != link.Spline) Handlers.Raise(SplineChanged, this, from);
    }

    /// <summary>A rotation whose +Z is <paramref name="forward"/> and whose +Y is as near world up as it can be.</summary>
    /// <remarks>
    /// That rotation is a yaw about world Y after a pitch about X. Each half-angle rotation is the
    /// normalised (1 + cos, sin) of its angle; both are taken unnormalised, straight from the
    /// direction, and only their product is normalised: three square roots, no matrix, no trigonometry.
    /// </remarks>
    public static Quaternion LookAlong(Vector3 forward)
    {
        var length = forward.Length();
        if (!(length > 1e-6f)) return Quaternion.Identity;
        var level = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        float yawCos, yawSin;
        if (level <= 1e-5f * length)
        {
            // Straight up or down: no yaw, world X stays the right hand.
            yawCos = 1f;
            yawSin = 0f;
        }
        else
        {
            yawCos = level + forward.Z;
            yawSin = forward.X;
            // Facing straight back (-Z): half a turn.
            if (yawCos <= 1e-6f * level && MathF.Abs(yawSin) <= 1e-6f * level)
            {
                yawCos = 0f;
                yawSin = 1f;
            }
        }
        var pitchCos = length + level;
        var pitchSin = -forward.Y;
        return Quaternion.Normalize(new Quaternion(yawCos * pitchSin, yawSin * pitchCos, -yawSin * pitchSin, yawCos * pitchCos));
    }
}
