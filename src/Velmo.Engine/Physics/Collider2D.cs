using System.Numerics;

namespace Velmo.Engine;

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
