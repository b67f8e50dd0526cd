using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// Euler angles are degrees, applied Z, then X, then Y, and read back in 0..360.
/// </summary>
/// <remarks>
/// The world pose is kept, and worked out again only when read after a change to this transform
/// or one above it: rendering, physics and the game read positions far more often than they move.
/// </remarks>
public sealed class Transform
{
    // Most transforms are leaves (every car): the list is made with the first child.
    private static readonly List<Transform> NoChildren = [];
    private List<Transform>? _children;
    internal List<Transform> children => _children ?? NoChildren;
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world pose of a transform under a parent, kept with the tick it was worked out at. A change
    // stamps the transform with a new tick of its engine's clock, so the kept pose is good while no
    // stamp on the way up is newer: a write touches only its own transform, and a child nobody reads
    // (a car's wheels, headless) costs nothing when the car moves.
    private readonly PoseClock _clock;
    private long _stamp;
    // Made at the first refresh: a transform under a parent at the origin, unturned and unscaled (a car
    // under its container), has its local pose as its world one and never needs it.
    private WorldPose? _pose;
    // A follower whose box physics measures from its pose: told when the scale changes.
    internal SplineFollower? driver;
    // A follower that keeps this transform's pose in its state: the pose is taken from there when it
    // is read, so a road of cars that nobody looks at (headless, off screen) writes no transforms.
    internal SplineFollower? poseSource;
    internal int pulledPose;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _clock = owner.Engine.poseClock;
        _stamp = _clock.Tick();
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition
    {
        get
        {
            Pull();
            return _localPosition;
        }
        set
        {
            Pull();
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get
        {
            Pull();
            return _localRotation;
        }
        set
        {
            Pull();
            _localRotation = value;
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Changed();
            driver?.BoxScaleChanged();
        }
    }

    public Vector3 Position
    {
        get
        {
            Pull();
            if (LocalIsWorld) return _localPosition;
            return Fresh().Position;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Pull();
            if (LocalIsWorld) return _localRotation;
            return Fresh().Rotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (LocalIsWorld) return _localScale;
            return Fresh().LossyScale;
        }
    }

    /// <summary>World position, rotation and scale at once, for readers that want all three (drawing).</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation, out Vector3 lossyScale)
    {
        Pull();
        if (LocalIsWorld)
        {
            position = _localPosition;
            rotation = _localRotation;
            lossyScale = _localScale;
            return;
        }
        var pose = Fresh();
        position = pose.Position;
        rotation = pose.Rotation;
        lossyScale = pose.LossyScale;
    }

    /// <summary>
    /// Moves on whenever the world pose may have changed (this transform or one above it moved, or it
    /// changed parent), so a reader that keeps something worked out from the pose knows when to redo it.
    /// </summary>
    public long PoseVersion
    {
        get
        {
            Pull();
            var stamp = _stamp;
            for (var p = _parent; p is not null; p = p._parent)
            {
                p.Pull();
                if (p._stamp > stamp) stamp = p._stamp;
            }
            return stamp;
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(LocalRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>A point in this transform's space, in world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        Pull();
        if (_parent is null) return _localPosition + Vector3.Transform(point * _localScale, _localRotation);
        if (UnderOrigin) return Vector3.Transform(point, LocalMatrix());
        return Vector3.Transform(point, Fresh().World);
    }

    private void Changed() => _stamp = _clock.Tick();

    /// <summary>Takes the pose its follower placed it at since it was last read, as a write of it would have.</summary>
    private void Pull()
    {
        if (poseSource is { } follower) follower.PullPose(this);
    }

    /// <summary>A root, or under a parent at the origin, unturned and unscaled (a car under its container): the world pose is the local one, the same figures the products give, without them.</summary>
    private bool LocalIsWorld => _parent is null || UnderOrigin;

    /// <summary>
    /// Under a parent at the origin, unturned and unscaled, and never worked out otherwise: a transform
    /// that once was keeps its world pose up to date instead (right for either case), so a deep chain
    /// asks each parent once, not every parent above it.
    /// </summary>
    private bool UnderOrigin => _pose is null && _parent is not null && _parent.FreshIdentity();

    /// <summary>The kept world pose, made at its first use and worked out again if this transform or one above it changed since it last was.</summary>
    private WorldPose Fresh()
    {
        var pose = _pose ??= new WorldPose();
        if (PoseVersion > pose.At) Refresh(pose);
        return pose;
    }

    /// <summary>At the origin, unturned and unscaled in the world: a child's world pose is its local one.</summary>
    internal bool IsWorldIdentity => FreshIdentity();

    private bool FreshIdentity() => UnderOrigin ? LocalMatrix().IsIdentity : Fresh().IsIdentity;

    /// <summary>The world matrix: the kept one, or the local one where that is the world one.</summary>
    private Matrix4x4 WorldMatrix() => UnderOrigin ? LocalMatrix() : Fresh().World;

    private Matrix4x4 LocalMatrix()
    {
        // Rows of the local matrix: the scaled axes, then the position.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        var s = _localScale;
        local.M11 *= s.X; local.M12 *= s.X; local.M13 *= s.X;
        local.M21 *= s.Y; local.M22 *= s.Y; local.M23 *= s.Y;
        local.M31 *= s.Z; local.M32 *= s.Z; local.M33 *= s.Z;
        local.Translation = _localPosition;
        return local;
    }

    private void Refresh(WorldPose pose)
    {
        var parent = _parent;
        var local = LocalMatrix();
        if (parent is null || parent.FreshIdentity())
        {
            pose.World = local;
            pose.Position = _localPosition;
            pose.Rotation = _localRotation;
            pose.LossyScale = _localScale;
        }
        else
        {
            pose.World = local * parent.WorldMatrix();
            pose.Position = pose.World.Translation;
            pose.Rotation = parent.Rotation * _localRotation;
            pose.LossyScale = parent.LossyScale * _localScale;
        }
        pose.IsIdentity = pose.World.IsIdentity;
        pose.At = _clock.Now;
    }

    /// <summary>A world pose kept with the tick it was worked out at.</summary>
    private sealed class WorldPose
    {
        public long At = -1;
        public Matrix4x4 World;
        public Vector3 Position;
        public Quaternion Rotation;
        public Vector3 LossyScale;
        public bool IsIdentity;
    }

    /// <summary>
    /// Sets the world position (and rotation) as the setters do, with one change stamp; under a parent
    /// placed at the origin unturned and unscaled (a car under its container) it skips the inverse.
    /// </summary>
    internal void SetWorldPose(Vector3 position, Quaternion rotation, bool withRotation)
    {
        Pull();
        var parent = _parent;
        if (parent is not null)
        {
            if (!parent.FreshIdentity())
            {
                Position = position;
                if (withRotation) Rotation = rotation;
                return;
            }
            // As the setters would: a rotation under a parent is normalised after the inverse.
            if (withRotation) rotation = Quaternion.Normalize(rotation);
        }
        _localPosition = position;
        if (withRotation) _localRotation = rotation;
        Changed();
    }

    /// <summary>A world point, in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        var p = _parent is null ? point : _parent.InverseTransformPoint(point);
        return Vector3.Transform(p - LocalPosition, Quaternion.Inverse(LocalRotation)) / SafeScale(LocalScale);
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: a root of its scene).
    /// With <paramref name="worldPositionStays"/> the world placement is kept; otherwise the local one.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'.");

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (_parent is null) RemoveRoot(SceneObject);
        else _parent.children.Remove(this);

        _parent = parent;
        if (parent is null) SceneObject.Scene.roots.Add(SceneObject);
        else
        {
            (parent._children ??= []).Add(this);
            SetScene(parent.SceneObject.Scene);
        }
        Changed();

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = parent is null ? scale : scale / SafeScale(parent.LossyScale);
        }
        driver?.BoxScaleChanged();
        poseSource?.ParentChanged();
        SceneObject.Engine.StructureChanged();
        SceneObject.Engine.RefreshActivation(SceneObject);
    }

    /// <summary>Moves this object after its siblings, so it draws over them (and takes a finger first where they overlap).</summary>
    public void SetAsLastSibling()
    {
        if (_parent is null || _parent.children[^1] == this) return;
        _parent.children.Remove(this);
        _parent.children.Add(this);
        SceneObject.Engine.StructureChanged();
    }

    internal void DetachForDestroy()
    {
        if (_parent is null) RemoveRoot(SceneObject);
        else _parent.children.Remove(this);
        _parent = null;
        Changed();
    }

    // From the end: the object leaving the roots is most often the one just made (a template's
    // child finding its parent), so thousands of new cars do not each search every root.
    private static void RemoveRoot(SceneObject obj)
    {
        var roots = obj.Scene.roots;
        var i = roots.LastIndexOf(obj);
        if (i >= 0) roots.RemoveAt(i);
    }

    private void SetScene(Scene scene)
    {
        SceneObject.Scene = scene;
        foreach (var child in children) child.SetScene(scene);
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float toRad = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * toRad, degrees.X * toRad, degrees.Z * toRad);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        // Decomposes R = Ry * Rx * Rz, the inverse of FromEuler. In double, with the pitch from
        // atan2 against its cosine, so pitches a fraction of a degree off ±90° keep their roll;
        // only at the pole itself, where yaw and roll are one, does roll fold into yaw.
        var n = Math.Sqrt((double)q.X * q.X + (double)q.Y * q.Y + (double)q.Z * q.Z + (double)q.W * q.W);
        double qx = q.X / n, qy = q.Y / n, qz = q.Z / n, qw = q.W / n;
        var m12 = 2.0 * (qy * qz - qw * qx);
        var m02 = 2.0 * (qx * qz + qw * qy);
        var m22 = 1.0 - 2.0 * (qx * qx + qy * qy);
        var cosX = Math.Sqrt(m02 * m02 + m22 * m22);
        double x, y, z;
        // Below this, float noise in the quaternion outweighs yaw and roll apart.
        if (cosX > 1e-5)
        {
            x = Math.Atan2(-m12, cosX);
            y = Math.Atan2(m02, m22);
            z = Math.Atan2(2.0 * (qx * qy + qw * qz), 1.0 - 2.0 * (qx * qx + qz * qz));
        }
        else
        {
            x = m12 < 0 ? Math.PI / 2.0 : -Math.PI / 2.0;
            y = Math.Atan2(-2.0 * (qx * qz - qw * qy), 1.0 - 2.0 * (qy * qy + qz * qz));
            z = 0.0;
        }
        const double toDeg = 180.0 / Math.PI;
        return new Vector3(Wrap((float)(x * toDeg)), Wrap((float)(y * toDeg)), Wrap((float)(z * toDeg)));
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0) d += 360f;
        // Values a hair below 360 read as 0, so round trips of whole angles stay whole.
        return d >= 359.9995f ? 0f : d;
    }

    private static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-12f ? 1f : s.X,
        MathF.Abs(s.Y) < 1e-12f ? 1f : s.Y,
        MathF.Abs(s.Z) < 1e-12f ? 1f : s.Z);
}

/// <summary>An engine's count of transform changes: the ticks that date kept world poses.</summary>
internal sealed class PoseClock
{
    public long Now { get; private set; }

    public long Tick() => ++Now;
}
