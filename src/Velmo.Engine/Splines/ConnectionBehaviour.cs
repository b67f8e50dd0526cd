using System.Numerics;

namespace Velmo.Engine;

public enum ConnectionBehaviour
{
    /// <summary>At a junction keep to the spline being followed.</summary>
    StayOnSpline,
    /// <summary>At a junction continue on a randomly chosen spline joined there (the current one included).</summary>
    RandomBranch,
}
