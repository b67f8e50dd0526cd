using System.Numerics;

namespace Velmo.Engine;

public enum ColliderShape
{
    Box,
    Sphere,
}

/// <summary>
/// A box or sphere volume on a scene object, solid or a trigger, placed by the object's transform
/// (centre and size in local space). Triggers report enter, stay and exit to the components of both
/// objects; solid pairs report contacts when either side asks for them.
/// </summary>
public sealed class Collider : Component
{
    public ColliderShape Shape = ColliderShape.Box;
    public Vector3 Center;
    /// <summary>Full size of a box, in local units.</summary>
    public Vector3 Size = Vector3.One;
    /// <summary>Radius of a sphere, in local units (scaled by the largest axis of the object's scale).</summary>
    public float Radius = 0.5f;
    public bool IsTrigger;
    /// <summary>Solid contacts with other solid colliders are reported only when one of the pair asks (cars do not, so their pairs cost nothing).</summary>
    public bool ReportContacts;

    public string Tag => SceneObject.Tag;
    public int Layer => SceneObject.Layer;

    internal int layerSlot = -1;   // place in the world's list for its layer, which casts walk
    internal int listedLayer;
    internal int colliderId;        // unique in its world and never reused, so pair keys stay unambiguous
    internal int worldSlot = -1;    // index in the world's trigger or solid list while registered
    internal bool listedAsTrigger;  // which of the two lists holds it (IsTrigger may change while enabled)

    protected internal override void OnEnable() => SceneObject.Engine.Physics.Add(this);
    protected internal override void OnDisable() => SceneObject.Engine.Physics.Remove(this);
}

/// <summary>A flat box or circle trigger in the plane of a user interface (canvas units), with enter reports.</summary>
public sealed class Collider2D : Component
{
    public bool IsCircle;
    public Vector2 Offset;
    public Vector2 Size = new(100f, 100f);
    public float Radius = 50f;
    public bool IsTrigger = true;

    public string Tag => SceneObject.Tag;

    internal int colliderId;
    internal int worldSlot = -1;

    protected internal override void OnEnable() => SceneObject.Engine.Physics.Add2D(this);
    protected internal override void OnDisable() => SceneObject.Engine.Physics.Remove2D(this);
}

/// <summary>One hit of a cast.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    public readonly Transform Transform => Collider.Transform;
}

/// <summary>A solid contact between two colliders, as reported to one side.</summary>
public readonly record struct Collision(Collider Collider, Collider Other);

/// <summary>Layers a cast tests: bit n for layer n.</summary>
public readonly record struct LayerMask(int Value)
{
    public static readonly LayerMask Everything = new(-1);
    public static LayerMask Of(params int[] layers)
    {
        var v = 0;
        foreach (var l in layers) v |= 1 << l;
        return new LayerMask(v);
    }

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;
    public static implicit operator int(LayerMask m) => m.Value;
}
