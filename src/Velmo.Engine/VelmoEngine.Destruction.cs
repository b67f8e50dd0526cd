using System.Numerics;

namespace Velmo.Engine;

// Destruction is deferred to the end of the frame; destroyed objects and components count as none.
public sealed partial class VelmoEngine
{
    private readonly List<object> _destroyQueue = [];

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.destroyed || obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys one component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.destroyed || c.destroyQueued) return;
        c.destroyQueued = true;
        _destroyQueue.Add(c);
    }

    private void RunDestroyQueue()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject o: DestroyNow(o); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        StructureVersion++;
        var children = obj.Transform.children;
        for (var i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].SceneObject);
        foreach (var c in obj.components) Teardown(c);
        obj.components.Clear();
        obj.destroyed = true;
        obj.activeInHierarchy = false;
        obj.Transform.DetachForDestroy();
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.destroyed) return;
        StructureVersion++;
        Teardown(c);
        c.SceneObject.components.Remove(c);
    }

    private void Teardown(Component c)
    {
        if (c.destroyed) return;
        c.routineEpoch++;
        Disable(c);
        c.destroyed = true;
        if (c.created) Call(c, static x => x.OnDestroy());
    }
}
