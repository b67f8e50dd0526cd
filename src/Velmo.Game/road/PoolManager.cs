using Velmo.Core.Utilities;
using Velmo.Engine;

/// <summary>Pools of objects made up front and handed out in turn (income labels are pool 0).</summary>
public class PoolManager : SingletonComponent<PoolManager>
{
    [Serializable]
    public class Pool
    {
        public Queue<SceneObject> m_PooledObjects = new();
        public ObjectTemplate? m_ObjectTemplate;
        public int m_PoolSize;
    }

    public Pool[] m_Pools = [];

    // Its own creation step: it makes the pools and is found by search, not registered.
    protected override void OnCreate()
    {
        foreach (var pool in m_Pools)
        {
            pool.m_PooledObjects = new Queue<SceneObject>(pool.m_PoolSize);
            if (pool.m_ObjectTemplate is null) continue;
            for (var i = 0; i < pool.m_PoolSize; i++)
            {
                var obj = pool.m_ObjectTemplate.Instantiate(Transform);
                obj.SetActive(false);
                pool.m_PooledObjects.Enqueue(obj);
            }
        }
    }

    /// <summary>The next object of pool <paramref name="_Index"/>, activated and moved to the back of the queue; null for no such pool.</summary>
    public SceneObject? GetPooledObject(int _Index)
    {
        if (_Index >= m_Pools.Length || _Index < 0) return null;
        var queue = m_Pools[_Index].m_PooledObjects;
        if (queue.Count == 0) return null;
        var obj = queue.Dequeue();
        obj.SetActive(true);
        queue.Enqueue(obj);
        return obj;
    }
}
