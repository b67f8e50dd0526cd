using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// One follower's hot state, kept by <see cref="SplineFollowers"/> in one array that the frame walks
/// in order: what a move reads and writes sits together, not spread over the objects of a car.
/// </summary>
internal struct FollowerState
{
    public Spline? Spline;
    public Transform? Transform;
    public float Distance;
    public float Speed;
    public Vector3 Offset;
    // A byte each, not an int: the walk reads a car's state from memory, so a smaller state is a faster walk.
    private sbyte _direction;
    private byte _connection;
    public bool FaceAlongCurve;
    /// <summary>Enabled, on an active object and past its first frame: the walk moves it.</summary>
    public bool Moving;
    /// <summary>Look-ahead ray for branching (none when <see cref="ProbeHits"/> is null).</summary>
    public RaycastHit[]? ProbeHits;
    public int ProbeMask;
    public float ProbeDistance;

    /// <summary>The world pose <see cref="SplineFollowers.Place"/> last gave the object.</summary>
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Moves on with every placement; the transform takes the pose when read (see Transform.poseSource).</summary>
    public int PoseCount;
    public Transform? Parent;
    /// <summary>The object's solid box, measured by physics from the pose above while the follower moves.</summary>
    public Collider? Box;
    /// <summary>The box's centre and half size, scaled by the object's scale, in its own axes.</summary>
    public Vector3 BoxCenter;
    public Vector3 BoxHalf;

    /// <summary>+1 forward, -1 backward (kept within a signed byte; only its sign is used).</summary>
    public int Direction
    {
        readonly get => _direction;
        set => _direction = (sbyte)Math.Clamp(value, sbyte.MinValue, sbyte.MaxValue);
    }

    public ConnectionBehaviour Connection
    {
        readonly get => (ConnectionBehaviour)_connection;
        set => _connection = (byte)value;
    }

    public static FollowerState Initial => new() { Direction = 1, FaceAlongCurve = true };
}
