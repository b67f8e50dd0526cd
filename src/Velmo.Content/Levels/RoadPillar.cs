using System.Numerics;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>
/// A pillar under a road control point that may be raised: it stands from the ground to the point
/// and follows it while the road morphs, hidden while the point lies on the ground. Its body is a
/// child object, so hiding it leaves this component running.
/// </summary>
public sealed class RoadPillar : Component
{
    public Transform? Point;
    public ShapeRenderer? Body;
    /// <summary>Below this height the road lies on the ground and needs no pillar.</summary>
    public float MinHeight = 0.6f;
    private Vector3 _shownFor = new(float.NaN);

    protected override void OnAfterFrame()
    {
        if (Point is null || Body is null) return;
        var p = Point.Position;
        if (p == _shownFor) return;
        _shownFor = p;
        var height = p.Y - 0.15f;
        var standing = height >= MinHeight;
        Body.SceneObject.SetActive(standing);
        if (!standing) return;
        Body.Transform.Position = new Vector3(p.X, height / 2f, p.Z);
        Body.Size = new Vector3(Body.Size.X, height, Body.Size.Z);
    }
}
