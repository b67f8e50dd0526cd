namespace Velmo.Engine;

/// <summary>Sits on a pool holder and lists the pooled copies, so poolers that share a holder share its copies.</summary>
public sealed class ObjectPool : Component
{
    public List<SceneObject> PooledGameObjects { get; } = [];
}
