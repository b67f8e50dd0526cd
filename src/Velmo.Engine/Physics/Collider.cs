using System.Numerics;

namespace Velmo.Engine;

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
