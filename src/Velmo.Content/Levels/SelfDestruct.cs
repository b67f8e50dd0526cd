using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Removes its object a few seconds after it appears (one-off effects).</summary>
public sealed class SelfDestruct : Component
{
    public float Seconds = 1f;
    private float _age;

    protected override void OnFrame()
    {
        _age += Time.DeltaTime;
        if (_age >= Seconds) SceneObject.Engine.Destroy(SceneObject);
    }
}
