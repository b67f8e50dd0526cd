using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// One follower's hot state, kept by <see cref="SplineFollowers"/> in one array that the frame walks
/// in order: what a move reads and writes sits together, not spread over the objects of a car.
/// </summary>
internal struct FollowerState
{
    public Spline? Spline;
    public Spline? SetOn;
    public Transform? Transform;
    public SplineFollower? Owner;
    public float Distance;
    public float Speed;
    public float StartPosition;
    public Vector3 Offset;
    public int Direction;
    public ConnectionBehaviour Connection;
    public bool FaceAlongCurve;
    /// <summary>Enabled, on an active object and past its first frame: the walk moves it.</summary>
    public bool Moving;
    /// <summary>Look-ahead ray for branching (none when <see cref="ProbeHits"/> is null).</summary>
    public RaycastHit[]? ProbeHits;
    public int ProbeMask;
    public float ProbeDistance;

    public static FollowerState Initial => new() { Direction = 1, FaceAlongCurve = true };
}
