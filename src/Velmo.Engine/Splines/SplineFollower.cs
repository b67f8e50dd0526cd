using System.Numerics;

namespace Velmo.Engine;

/// <summary>Moves its object along a spline at a speed in world units per second, facing along the curve.</summary>
/// <remarks>
/// Each frame it moves Speed × DeltaTime in its direction; crossing a junction point of its spline it
/// may branch (RandomBranch), and at the end of an open spline it continues on the spline that
/// junction joins there, so a ramp leads back onto the loop. With FaceAlongCurve its forward (+Z)
/// points the way it travels, its up stays near world up.
/// <para>
/// The follower is a handle: its state lives in its engine's array of followers, which the frame
/// walks in one pass before the components' per-frame calls.
/// </para>
/// </remarks>
public sealed class SplineFollower : Component
{
    internal int slot = -1;
    private SplineFollowers? _system;
    // The state while the follower has no slot (before it is attached, after it is destroyed); made
    // only then, so a follower in its slot carries no second copy.
    private System.Runtime.CompilerServices.StrongBox<FollowerState>? _parked;
    // Read only until the first frame, so kept here rather than in the state the walk reads: the spline
    // last put on through SetSpline (or a junction), and where on a spline the follower starts.
    internal Spline? setOn;
    private float _startPosition;

    private ref FollowerState S
    {
        get
        {
            if (slot >= 0) return ref _system![slot];
            if (destroyed || AttachedObject is not { } obj) return ref Parked.Value;
            _system = obj.Engine.followers;
            slot = _system.Acquire(this, _parked is { } p ? p.Value : FollowerState.Initial);
            _parked = null;
            return ref _system[slot];
        }
    }

    private System.Runtime.CompilerServices.StrongBox<FollowerState> Parked => _parked ??= new(FollowerState.Initial);

    public Spline? Spline
    {
        get => S.Spline;
        set => S.Spline = value;
    }

    /// <summary>World units per second.</summary>
    public float Speed
    {
        get => S.Speed;
        set => S.Speed = value;
    }

    /// <summary>Where on the spline a follower starts, 0..1 of its length, applied when the spline is set.</summary>
    public float StartPosition
    {
        get => _startPosition;
        set => _startPosition = value;
    }

    /// <summary>+1 forward along the spline, -1 backward.</summary>
    public int Direction
    {
        get => S.Direction;
        set => S.Direction = value;
    }

    public ConnectionBehaviour Connection
    {
        get => S.Connection;
        set => S.Connection = value;
    }

    public bool FaceAlongCurve
    {
        get => S.FaceAlongCurve;
        set => S.FaceAlongCurve = value;
    }

    /// <summary>Lift above the curve, in world units.</summary>
    public Vector3 Offset
    {
        get => S.Offset;
        set => S.Offset = value;
    }

    /// <summary>Current arc-length distance on <see cref="Spline"/>.</summary>
    public float Distance
    {
        get => S.Distance;
        set => S.Distance = value;
    }

    /// <summary>
    /// Casts a ray <paramref name="distance"/> ahead at every physics step while the follower moves,
    /// from its object's local position along its forward, against <paramref name="layerMask"/>, into
    /// <paramref name="hits"/>; a hit sets <see cref="Connection"/> to RandomBranch. Null hits: no ray.
    /// </summary>
    /// <remarks>Cast in the followers' walk, so a road of cars looking ahead costs no per-car call.</remarks>
    public void SetLookAhead(RaycastHit[]? hits, float distance, int layerMask)
    {
        ref var s = ref S;
        var had = s.ProbeHits is not null;
        s.ProbeHits = hits is { Length: > 0 } ? hits : null;
        if (slot >= 0) _system!.LookAheads += (s.ProbeHits is not null ? 1 : 0) - (had ? 1 : 0);
        s.ProbeDistance = distance;
        s.ProbeMask = layerMask;
    }

    /// <summary>Gives <paramref name="t"/>, this follower's transform, the pose last placed if it has not taken it yet.</summary>
    internal void PullPose(Transform t)
    {
        if (slot < 0) return;
        ref var s = ref _system![slot];
        if (t.pulledPose == s.PoseCount) return;
        t.pulledPose = s.PoseCount;
        t.SetWorldPose(s.Position, s.Rotation, withRotation: true);
    }

    internal void ParentChanged()
    {
        if (slot >= 0) _system![slot].Parent = Transform.Parent;
    }

    /// <summary>Lets physics measure <paramref name="box"/>, on this object, from the follower's pose while it moves.</summary>
    internal void AttachBox(Collider box)
    {
        ref var s = ref S;
        if (slot < 0) return;
        s.Box = box;
        Transform.driver = this;
        BoxScaleChanged();
    }

    internal void DetachBox(Collider box)
    {
        if (slot < 0 || _system![slot].Box != box) return;
        _system[slot].Box = null;
        Transform.driver = null;
    }

    /// <summary>The object's scale or the box's size changed: the box's scaled figures are taken again.</summary>
    internal void BoxScaleChanged()
    {
        if (slot < 0 || _system![slot].Box is not { } box) return;
        ref var s = ref _system[slot];
        var scale = Transform.LossyScale;
        s.BoxCenter = box.Center * scale;
        s.BoxHalf = Vector3.Abs(box.Size * 0.5f * scale);
    }

    /// <summary>Raised when the follower moves onto another spline at a junction, with the spline it left.</summary>
    public event Action<SplineFollower, Spline>? SplineChanged;

    internal void RaiseSplineChanged(Spline from) => Handlers.Raise(SplineChanged, this, from);

    /// <summary>Puts the follower on a spline at its start position.</summary>
    public void SetSpline(Spline spline)
    {
        ArgumentNullException.ThrowIfNull(spline);
        ref var s = ref S;
        s.Spline = spline;
        setOn = spline;
        s.Distance = spline.Normalize(_startPosition * spline.Length);
        Place();
    }

    /// <summary>Moves the transform to the follower's distance on its spline.</summary>
    public void Place() => SplineFollowers.Place(ref S);

    protected internal override void OnEnable()
    {
        if (started) S.Moving = true;
    }

    protected internal override void OnFirstFrame()
    {
        ref var s = ref S;
        s.Moving = live;
        // A spline assigned in a builder, not through SetSpline, still starts at StartPosition.
        if (s.Spline is not null && setOn != s.Spline) SetSpline(s.Spline);
    }

    protected internal override void OnDisable()
    {
        if (slot >= 0) _system![slot].Moving = false;
    }

    protected internal override void OnDestroy()
    {
        if (slot < 0) return;
        PullPose(Transform);
        Transform.poseSource = null;
        var last = _system!.Release(slot);
        last.Moving = false;
        _parked = new(last);
        slot = -1;
    }

    /// <summary>Travels <paramref name="delta"/> along the spline (negative: backward), through junctions.</summary>
    public void Advance(float delta)
    {
        _ = S;
        if (slot >= 0) _system!.Advance(slot, delta);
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
