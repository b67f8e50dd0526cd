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

    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            _follower?.BoxScaleChanged();
        }
    }

    /// <summary>Full size of a box, in local units.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            _follower?.BoxScaleChanged();
        }
    }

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
    // Measured by physics from the pose its object's spline follower keeps (a car), not from its transform.
    internal bool driven;
    internal bool listedDriven;     // as registered with the world
    internal int triggerBit = -1;   // a listed trigger's bit in the followers' slots (kept while its exits are due)
    internal bool countedStay;      // a driven box counted among those whose objects have a stay hook

    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private SplineFollower? _follower;

    // The volume in world space as last measured, and what it was measured from: a collider that has
    // not moved (a finish line, a ramp) is measured once, not at every step and every cast.
    // Made at the first measure: a car's box is measured from its follower, and most never are.
    private Measurement? _measured;

    private sealed class Measurement
    {
        public WorldShape Shape;
        public float Reach;
        public long At = -1;
        public ColliderShape Kind;
        public Vector3 Center, Size;
        public float Radius;
    }

    /// <summary>The world volume now, and the radius of a sphere about its centre that holds it.</summary>
    internal ref readonly WorldShape WorldVolume(out float reach)
    {
        var t = Transform;
        var version = t.PoseVersion;
        var m = _measured ??= new Measurement();
        if (version != m.At || Shape != m.Kind || _center != m.Center || _size != m.Size || Radius != m.Radius)
        {
            var scale = t.LossyScale;
            m.Shape = WorldShape.Of(this, t.TransformPoint(_center), scale);
            m.Reach = WorldShape.BoundingRadius(this, scale);
            m.At = version;
            (m.Kind, m.Center, m.Size, m.Radius) = (Shape, _center, _size, Radius);
        }
        reach = m.Reach;
        return ref m.Shape;
    }

    /// <remarks>
    /// A solid box that asks for no contacts on an object with a spline follower (a car) is measured
    /// from the follower's pose while it moves: a road of cars is tested against the triggers from one
    /// array. Its shape, trigger flag and contact wish are taken as they are when it is enabled.
    /// </remarks>
    protected internal override void OnEnable()
    {
        if (Shape == ColliderShape.Box && !IsTrigger && !ReportContacts && SceneObject.GetComponent<SplineFollower>() is { } follower)
        {
            _follower = follower;
            driven = true;
            follower.AttachBox(this);
        }
        SceneObject.Engine.Physics.Add(this);
    }

    protected internal override void OnDisable()
    {
        SceneObject.Engine.Physics.Remove(this);
        _follower?.DetachBox(this);
        _follower = null;
        driven = false;
    }

    /// <summary>Its follower went: measured from its transform again.</summary>
    internal void Undrive()
    {
        if (!driven) return;
        var physics = SceneObject.Engine.Physics;
        physics.Remove(this);
        _follower = null;
        driven = false;
        physics.Add(this);
    }
}
