using System.Numerics;

namespace Velmo.Engine;

/// <summary>Turns its object steadily while enabled (a model on show).</summary>
public sealed class AutoRotate : Component
{
    /// <summary>Degrees per second about each local axis.</summary>
    public Vector3 DegreesPerSecond = new(0f, 60f, 0f);
    public bool IgnoreTimeScale = true;

    protected internal override void OnFrame()
    {
        var dt = IgnoreTimeScale ? SceneObject.Engine.Time.UnscaledDeltaTime : SceneObject.Engine.Time.DeltaTime;
        Transform.LocalRotation *= Transform.FromEuler(DegreesPerSecond * dt);
    }
}
