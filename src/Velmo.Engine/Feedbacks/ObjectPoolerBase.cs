namespace Velmo.Engine;

/// <summary>
/// The base of object poolers: a pool holder (a scene object with an <see cref="ObjectPool"/>) made or
/// found by name, and the operations a pooler fills in. Copies go back to the pool by being set inactive.
/// </summary>
public abstract class ObjectPoolerBase : Component
{
    /// <summary>Keep the pooled copies under the holder instead of at the top of the scene.</summary>
    public bool NestWaitingPool = true;

    /// <summary>Share a holder of the same name with other poolers instead of making one.</summary>
    public bool MutualizeWaitingPools;

    /// <summary>Fill the pool when the pooler is created (a pooler placed in a scene).</summary>
    public bool FillOnCreate = true;

    protected SceneObject? _waitingPool;

    /// <summary>The holder's pool component, or none before the holder exists.</summary>
    public ObjectPool? m_Pool => _waitingPool is { IsDestroyed: false } holder ? holder.GetComponent<ObjectPool>() : null;

    public SceneObject? WaitingPool => _waitingPool is { IsDestroyed: false } holder ? holder : null;

    protected internal override void OnCreate()
    {
        if (FillOnCreate) FillObjectPool();
    }

    /// <summary>The holder's name.</summary>
    protected abstract string DetermineObjectPoolName();

    public abstract void FillObjectPool();

    public abstract SceneObject? GetPooledGameObject();

    protected abstract SceneObject? AddOneObjectToThePool();

    /// <summary>Makes the holder, or finds one of the same name when holders are shared; a pooler keeps the holder it has.</summary>
    protected void CreateWaitingPool()
    {
        if (WaitingPool is not null) return;
        var name = DetermineObjectPoolName();
        if (MutualizeWaitingPools && SceneObject.Engine.FindObject(name) is { } found && found.GetComponent<ObjectPool>() is not null)
        {
            _waitingPool = found;
            return;
        }
        _waitingPool = MakeHolder(name);
        if (_waitingPool.GetComponent<ObjectPool>() is null) _waitingPool.AddComponent<ObjectPool>();
    }

    /// <summary>A new holder: an object of its own at the top of the scene.</summary>
    protected virtual SceneObject MakeHolder(string name) => new(SceneObject.Engine, name);

    /// <summary>Destroys the pooled copies and the holder.</summary>
    public void DestroyObjectPool()
    {
        if (WaitingPool is not { } holder) return;
        if (holder.GetComponent<ObjectPool>() is { } pool)
        {
            foreach (var copy in pool.PooledGameObjects) SceneObject.Engine.Destroy(copy);
            pool.PooledGameObjects.Clear();
        }
        SceneObject.Engine.Destroy(holder);
        _waitingPool = null;
    }
}
