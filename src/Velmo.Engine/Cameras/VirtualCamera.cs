using System.Numerics;

namespace Velmo.Engine;

/// <summary>A camera pose candidate: the brain makes the enabled one with the highest priority live.</summary>
/// <remarks>Its pose is its object's world position and rotation.</remarks>
public sealed class VirtualCamera : Component
{
    public int Priority;
    public float FieldOfView = 60f;

    // In enable order, so among equal priorities the one enabled first wins.
    protected internal override void OnEnable() => SceneObject.Engine.Rendering.virtualCameras.Add(this);
    protected internal override void OnDisable() => SceneObject.Engine.Rendering.virtualCameras.Remove(this);
}
