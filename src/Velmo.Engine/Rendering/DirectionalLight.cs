using System.Numerics;

namespace Velmo.Engine;

/// <summary>Light from one direction (the object's forward), with an ambient share so shadowed sides stay readable.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float Ambient = 0.45f;

    protected internal override void OnEnable() => SceneObject.Engine.Rendering.lights.Add(this);
    protected internal override void OnDisable() => SceneObject.Engine.Rendering.lights.Remove(this);
}
