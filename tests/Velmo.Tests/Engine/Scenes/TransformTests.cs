using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class TransformTests
{
    private static readonly Quaternion Yaw90 = Transform.FromEuler(new Vector3(0f, 90f, 0f));

    public enum PoseChange { MoveGrandparent, TurnParent, ScaleParent, MoveChild, Reparent, Unparent, ReparentUnderMoved }

    [Theory]
    [InlineData(PoseChange.MoveGrandparent)]
    [InlineData(PoseChange.TurnParent)]
    [InlineData(PoseChange.ScaleParent)]
    [InlineData(PoseChange.MoveChild)]
    [InlineData(PoseChange.Reparent)]
    [InlineData(PoseChange.Unparent)]
    [InlineData(PoseChange.ReparentUnderMoved)]
    public void A_read_world_pose_follows_later_changes_above_it(PoseChange change)
    {
        // Guards against a kept world pose going stale when a parent (or one above it) moves, turns,
        // scales or changes after the pose was read, and against readers of the pose not hearing of it.
        using var kit = new EngineTestKit();
        var top = kit.Object("top").Transform;
        var middle = kit.Object("middle", top.SceneObject).Transform;
        var child = kit.Object("child", middle.SceneObject).Transform;
        var other = kit.Object("other").Transform;
        top.LocalPosition = new Vector3(1f, 2f, 3f);
        top.LocalRotation = Transform.FromEuler(new Vector3(0f, 30f, 0f));
        middle.LocalPosition = new Vector3(0f, 1f, 2f);
        middle.LocalScale = new Vector3(2f, 1f, 1f);
        child.LocalPosition = new Vector3(1f, 0f, 0f);
        child.LocalRotation = Transform.FromEuler(new Vector3(20f, 0f, 10f));
        other.LocalPosition = new Vector3(-4f, 0f, 0f);
        _ = (child.Position, child.Rotation, child.LossyScale, other.Position);
        var version = child.PoseVersion;

        switch (change)
        {
            case PoseChange.MoveGrandparent: top.Position += new Vector3(0f, 5f, 0f); break;
            case PoseChange.TurnParent: middle.LocalRotation = Transform.FromEuler(new Vector3(0f, 0f, 45f)); break;
            case PoseChange.ScaleParent: middle.LocalScale = new Vector3(1f, 3f, 0.5f); break;
            case PoseChange.MoveChild: child.LocalPosition = new Vector3(0f, 0f, 7f); break;
            case PoseChange.Reparent: child.SetParent(other, worldPositionStays: false); break;
            case PoseChange.Unparent: child.SetParent(null, worldPositionStays: false); break;
            case PoseChange.ReparentUnderMoved:
                child.SetParent(other, worldPositionStays: false);
                _ = child.Position;
                other.LocalRotation = Transform.FromEuler(new Vector3(0f, 90f, 0f));
                break;
        }

        Assert.NotEqual(version, child.PoseVersion);
        var (position, rotation, scale) = Walk(child);
        Geometry.Near(position, child.Position);
        Geometry.SameRotation(rotation, child.Rotation);
        Geometry.Near(scale, child.LossyScale);
        Geometry.Near(position, child.Parent?.TransformPoint(child.LocalPosition) ?? child.LocalPosition);
    }

    [Fact]
    public void A_child_of_a_parent_at_the_origin_follows_the_parent_when_it_leaves_and_leaves_keep_their_own_children()
    {
        // Guards against a transform under a parent at the origin (a car under its container) keeping its local pose as its world one once the parent moves, and against leaves sharing one list of children.
        using var kit = new EngineTestKit();
        var container = kit.Object("container").Transform;
        var car = kit.Object("car", container.SceneObject).Transform;
        var leaf = kit.Object("leaf").Transform;
        car.LocalPosition = new Vector3(1f, 0f, 2f);
        car.LocalScale = new Vector3(1.5f);
        Geometry.Near(car.LocalPosition, car.Position);
        Geometry.Near(new Vector3(1f, 1.5f, 2f), car.TransformPoint(Vector3.UnitY));

        container.LocalRotation = Yaw90;
        container.LocalPosition = new Vector3(0f, 3f, 0f);
        var (position, rotation, scale) = Walk(car);
        Geometry.Near(position, car.Position);
        Geometry.SameRotation(rotation, car.Rotation);
        Geometry.Near(scale, car.LossyScale);
        container.LocalRotation = Quaternion.Identity;
        container.LocalPosition = Vector3.Zero;
        Geometry.Near(car.LocalPosition, car.Position);

        var wheel = kit.Object("wheel", car.SceneObject).Transform;
        wheel.LocalPosition = new Vector3(0.5f, 0f, 0f);
        Assert.Equal((1, 0, 0), (car.ChildCount, leaf.ChildCount, wheel.ChildCount));
        Assert.Same(wheel, car.GetChild(0));
        Geometry.Near(Walk(wheel).Position, wheel.Position);
    }

    /// <summary>The world pose worked out afresh from the local ones, parent by parent.</summary>
    private static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Walk(Transform t)
    {
        if (t.Parent is null) return (t.LocalPosition, t.LocalRotation, t.LocalScale);
        var point = t.LocalPosition;
        for (var p = t.Parent; p is not null; p = p.Parent) point = p.LocalPosition + Vector3.Transform(point * p.LocalScale, p.LocalRotation);
        var (_, parentRotation, parentScale) = Walk(t.Parent);
        return (point, parentRotation * t.LocalRotation, parentScale * t.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_or_the_local_placement_as_asked(bool worldPositionStays)
    {
        // Guards against reparenting moving an object that should stay put, or the reverse.
        using var kit = new EngineTestKit();
        var parent = kit.Object("parent").Transform;
        parent.Position = new Vector3(5f, 0f, 0f);
        parent.Rotation = Yaw90;
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = kit.Object("child").Transform;
        var position = new Vector3(1f, 2f, 3f);
        var rotation = Transform.FromEuler(new Vector3(10f, 30f, 0f));
        child.Position = position;
        child.Rotation = rotation;

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Geometry.Near(position, child.Position);
            Geometry.SameRotation(rotation, child.Rotation);
            Geometry.Near(Vector3.One, child.LossyScale);
        }
        else
        {
            Geometry.Near(position, child.LocalPosition);
            Geometry.SameRotation(rotation, child.LocalRotation);
            Geometry.Near(parent.TransformPoint(position), child.Position);
        }
    }

    [Fact]
    public void World_placement_goes_through_a_rotated_scaled_parent()
    {
        // Guards against parent scale, rotation and translation being applied in the wrong order, or rotations composed backwards.
        using var kit = new EngineTestKit();
        var parent = kit.Object("parent").Transform;
        parent.LocalPosition = new Vector3(1f, 0f, 0f);
        parent.LocalRotation = Yaw90;
        parent.LocalScale = new Vector3(2f, 3f, 4f);
        var child = kit.Object("child", parent.SceneObject).Transform;

        child.LocalPosition = new Vector3(1f, 1f, 1f);
        child.LocalRotation = Transform.FromEuler(new Vector3(90f, 0f, 0f));

        // Scale (2,3,4), then a quarter turn about Y takes (x,y,z) to (z,y,-x), then the offset.
        Geometry.Near(new Vector3(5f, 3f, -2f), child.Position);
        // Pitch down first, then the parent's yaw: forward ends up pointing down.
        Geometry.Near(-Vector3.UnitY, child.Forward);

        child.Position = new Vector3(-3f, 6f, 8f);
        Geometry.Near(new Vector3(-3f, 6f, 8f), child.Position);
        Geometry.Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        child.Rotation = Quaternion.Identity;
        Geometry.Near(Vector3.UnitZ, child.Forward);
        Geometry.SameRotation(Quaternion.Inverse(Yaw90), child.LocalRotation);
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 200f, 370f)]
    [InlineData(90f, 40f, 0f)]
    [InlineData(-90f, 10f, 25f)]
    [InlineData(89.95f, 30f, 20f)]
    [InlineData(270.05f, 300f, 10f)]
    public void Euler_angles_read_back_to_the_same_rotation(float x, float y, float z)
    {
        // Guards against a decomposition that is not the inverse of the composition, wraps badly, or drifts near ±90° pitch.
        using var kit = new EngineTestKit();
        var t = kit.Object("t").Transform;
        var rotation = Transform.FromEuler(new Vector3(x, y, z));

        t.EulerAngles = new Vector3(x, y, z);
        var read = t.EulerAngles;

        foreach (var angle in new[] { read.X, read.Y, read.Z })
            Assert.InRange(angle, 0f, 360f - 1e-4f);
        Geometry.SameRotation(rotation, Transform.FromEuler(read), 1e-4f);
    }

    [Fact]
    public void A_quarter_yaw_turns_forward_to_plus_x()
    {
        // Guards against the yaw turning the wrong way, or Forward being built from the wrong axis.
        using var kit = new EngineTestKit();
        var t = kit.Object("t").Transform;
        t.EulerAngles = new Vector3(0f, 90f, 0f);

        Geometry.Near(Vector3.UnitX, t.Forward);
        Geometry.Near(-Vector3.UnitZ, t.Right);
        Geometry.Near(Vector3.UnitY, t.Up);
    }
}
