namespace Velmo.Engine;

/// <summary>An object in a scene: a name, a tag, a layer, activation, a transform and components.</summary>
public sealed class SceneObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> components = [];
    // Every hook any of its components has overridden since it was made (a removed one may linger):
    // a trigger pair whose object has no component listening skips the walk over its components.
    internal ComponentHooks componentHooks;
    internal bool activeInHierarchy;
    internal bool destroyed;
    internal bool destroyQueued;
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an active object in the engine's current target scene (the active scene, or the scene being built).</summary>
    public SceneObject(string name = "New Object") : this(VelmoEngine.Current, name) { }

    public SceneObject(VelmoEngine engine, string name = "New Object")
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Scene = engine.Scenes.TargetScene();
        Scene.roots.Add(this);
        activeInHierarchy = true;
    }

    public VelmoEngine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    public Transform Transform { get; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    /// <summary>One of 32 layers, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Layer must be 0 to 31.");
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed => destroyed;
    public int ComponentCount => components.Count;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value || destroyed) return;
        _activeSelf = value;
        Engine.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)Engine.AddComponent(this, new T());

    /// <summary>Attaches a component made by the caller (for components that take constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component => (T)Engine.AddComponent(this, component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) results.Add(t);
    }

    /// <summary>This object's component of type T, else the first in its children, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Name;
}
