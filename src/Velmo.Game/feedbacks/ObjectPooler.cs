/*
 * Keeps a list of copies of one template and lends them out by activity alone: the caller
 * activates the copy it gets, and deactivating that copy makes it free again. FillObjectPool
 * builds the list, starting from any copies m_Pool already holds, and GetPooledGameObject then
 * searches it; both create new copies through AddOneObjectToThePool.
 */
using Velmo.Engine;

namespace Velmo.Plugins.Pool;

/// <summary>A pool of inactive copies of a template: hands out the first inactive copy and grows on demand.</summary>
public class ObjectPooler : ObjectPoolerBase
{
    public ObjectTemplate? GameObjectToPool;
    /// <summary>Parent of the pool holder.</summary>
    public Transform? m_PoolParent;
    public int PoolSize = 20;
    public bool PoolCanExpand = true;
    protected List<SceneObject> _pooledGameObjects = [];

    protected override string DetermineObjectPoolName() => "[SimpleObjectPooler] " + SceneObject.Name;

    public override void FillObjectPool()
    {
        if (GameObjectToPool is null) return;
        CreateWaitingPool();
        _pooledGameObjects = [];
        var n = PoolSize;
        if (m_Pool is { } pool)
        {
            // Copies already in m_Pool count towards PoolSize: with 20 wanted and 15 present the
            // loop below adds 5, and with 20 or more it adds none.
            _pooledGameObjects.AddRange(pool.PooledGameObjects);
            if (m_PoolParent is not null) pool.Transform.SetParent(m_PoolParent);
            n -= pool.PooledGameObjects.Count;
        }
        for (var i = 0; i < n; i++) AddOneObjectToThePool();
    }

    public override SceneObject? GetPooledGameObject()
    {
        // Nothing is marked as taken here, so two calls with no activation between them return the
        // same copy.
        foreach (var copy in _pooledGameObjects)
            if (!copy.IsDestroyed && !copy.ActiveInHierarchy) return copy;
        return PoolCanExpand ? AddOneObjectToThePool() : null;
    }

    protected override SceneObject? AddOneObjectToThePool()
    {
        if (GameObjectToPool is null)
        {
            EngineLog.Warning("The " + SceneObject.Name + " ObjectPooler doesn't have any GameObjectToPool defined.");
            return null;
        }
        var copy = GameObjectToPool.Instantiate();
        copy.SetActive(false);
        if (NestWaitingPool && WaitingPool is { } holder) copy.Transform.SetParent(holder.Transform);
        copy.Name = GameObjectToPool.Name + "-" + _pooledGameObjects.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _pooledGameObjects.Add(copy);
        m_Pool?.PooledGameObjects.Add(copy);
        return copy;
    }
}
