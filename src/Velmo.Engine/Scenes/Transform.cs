using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// Placement of a scene object: local position, rotation and scale under an optional parent.
/// Euler angles are degrees, applied Z, then X, then Y, and read back in 0..360.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = [];
    private Transform? _parent;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }
    public Transform? Parent => _parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform Root => _parent is null ? this : _parent.Root;

    public Vector3 LocalPosition { get; set; }
    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent is null ? LocalRotation : _parent.Rotation * LocalRotation;
        set => LocalRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World scale, ignoring any skew a rotated parent would add.</summary>
    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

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
        var p = LocalPosition + Vector3.Transform(point * LocalScale, LocalRotation);
        return _parent is null ? p : _parent.TransformPoint(p);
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

        if (_parent is null) SceneObject.Scene.roots.Remove(this.SceneObject);
        else _parent.children.Remove(this);

        _parent = parent;
        if (parent is null) SceneObject.Scene.roots.Add(SceneObject);
        else
        {
            parent.children.Add(this);
            SetScene(parent.SceneObject.Scene);
        }

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            LocalScale = parent is null ? scale : scale / SafeScale(parent.LossyScale);
        }
        SceneObject.Engine.RefreshActivation(SceneObject);
    }

    internal void DetachForDestroy()
    {
        if (_parent is null) SceneObject.Scene.roots.Remove(SceneObject);
        else _parent.children.Remove(this);
        _parent = null;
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
        // Decomposes R = Ry * Rx * Rz, the inverse of FromEuler.
        q = Quaternion.Normalize(q);
        float m12 = 2f * (q.Y * q.Z - q.W * q.X);
        float x, y, z;
        if (MathF.Abs(m12) < 0.99999f)
        {
            x = MathF.Asin(-m12);
            y = MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        else
        {
            x = m12 < 0 ? MathF.PI / 2f : -MathF.PI / 2f;
            y = MathF.Atan2(-2f * (q.X * q.Z - q.W * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        const float toDeg = 180f / MathF.PI;
        return new Vector3(Wrap(x * toDeg), Wrap(y * toDeg), Wrap(z * toDeg));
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
