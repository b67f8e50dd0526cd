using System.Numerics;

namespace Velmo.Engine;

// Searches of the loaded scenes, in load and hierarchy order.
public sealed partial class VelmoEngine
{
    /// <summary>The first component of type T on an active object in the loaded scenes, in load and hierarchy order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var scene in Scenes.loaded)
            foreach (var root in scene.roots)
            {
                var found = root.GetComponentInChildren<T>();
                if (found is not null) return found;
            }
        return null;
    }

    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var scene in Scenes.loaded)
            foreach (var root in scene.roots)
                root.GetComponentsInChildren(results);
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in Scenes.loaded)
            foreach (var root in scene.roots)
            {
                var found = FindIn(root, name);
                if (found is not null) return found;
            }
        return null;
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.activeInHierarchy) return null;
        if (string.Equals(obj.Name, name, StringComparison.Ordinal)) return obj;
        foreach (var child in obj.Transform.children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }
}
