namespace Velmo.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = [];

    internal Scene(VelmoEngine engine, string name, int handle)
    {
        Engine = engine;
        Name = name;
        Handle = handle;
    }

    /// <summary>The engine the scene lives in: what a scene's builder creates its objects in.</summary>
    public VelmoEngine Engine { get; }

    public string Name { get; }

    /// <summary>Unique per load, so a scene loaded twice is told apart.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; }
    public int RootCount => roots.Count;
    public IReadOnlyList<SceneObject> Roots => roots;

    public override string ToString() => Name;
}
