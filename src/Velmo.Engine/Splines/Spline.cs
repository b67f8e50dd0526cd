using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// A smooth curve through control-point transforms (closed or open), sampled by arc length.
/// With <see cref="FollowControlPoints"/> it rebuilds itself every frame from points that move.
/// </summary>
public sealed class Spline : Component
{
    public List<Transform> ControlPoints = [];
    public bool Closed = true;
    /// <summary>Rebuild from the control points' current placement every frame (while a road morphs).</summary>
    public bool FollowControlPoints;
    /// <summary>Junctions on this spline, each at one of its control points.</summary>
    public readonly List<SplineJunction> Junctions = [];

    /// <summary>Arc length in world units.</summary>
    public float Length => throw new NotImplementedException();

    /// <summary>Incremented on every rebuild, so drawers know when to rebuild their meshes.</summary>
    public int Version { get; private set; }

    /// <summary>Recomputes the curve and its arc-length table from the control points now.</summary>
    public void Rebuild() => throw new NotImplementedException();

    /// <summary>The point at an arc-length distance (wrapped on a closed spline, clamped on an open one).</summary>
    public Vector3 GetPointAtDistance(float distance) => throw new NotImplementedException();

    /// <summary>The unit tangent at an arc-length distance.</summary>
    public Vector3 GetTangentAtDistance(float distance) => throw new NotImplementedException();

    /// <summary>The arc-length distance of control point <paramref name="index"/>.</summary>
    public float DistanceOfPoint(int index) => throw new NotImplementedException();
}

/// <summary>Joins control points of several splines: a follower passing it may change splines.</summary>
public sealed class SplineJunction : Component
{
    /// <summary>The joined (spline, control point index) pairs.</summary>
    public readonly List<(Spline Spline, int PointIndex)> Links = [];
}

public enum ConnectionBehaviour
{
    /// <summary>At a junction keep to the spline being followed.</summary>
    StayOnSpline,
    /// <summary>At a junction continue on a randomly chosen spline joined there (the current one included).</summary>
    RandomBranch,
}

/// <summary>Moves its object along a spline at a speed in world units per second, facing along the curve.</summary>
public sealed class SplineFollower : Component
{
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

    /// <summary>Puts the follower on a spline at its start position.</summary>
    public void SetSpline(Spline spline) => throw new NotImplementedException();
}
