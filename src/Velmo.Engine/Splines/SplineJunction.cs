using System.Numerics;

namespace Velmo.Engine;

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
