namespace Velmo.Engine;

/// <summary>
/// Loaded scenes, the active scene, and scene builders registered by name. Loads and unloads
/// are additive and asynchronous: their progress advances at the end of each frame.
/// </summary>
public sealed class SceneManager
{
    private readonly VelmoEngine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    internal readonly List<Scene> loaded = [];
    private readonly List<Pending> _pending = [];
    private Scene? _active;
    private Scene? _building;
    private int _nextHandle = 1;

    internal SceneManager(VelmoEngine engine) => _engine = engine;

    /// <summary>Frames an asynchronous load or unload takes; progress advances evenly over them.</summary>
    public int FramesPerOperation { get; set; } = 4;

    public int SceneCount => loaded.Count;
    public Scene GetSceneAt(int index) => loaded[index];

    /// <summary>The loaded scene with this name, or null.</summary>
    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
            if (string.Equals(s.Name, name, StringComparison.Ordinal)) return s;
        return null;
    }

    public bool IsLoaded(string name) => GetSceneByName(name) is not null;
    public bool HasBuilder(string name) => _builders.ContainsKey(name);
    public IReadOnlyList<Scene> Loaded => loaded;

    /// <summary>The scene that receives new objects.</summary>
    public Scene? ActiveScene => _active;

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) return false;
        _active = scene;
        return true;
    }

    public void RegisterBuilder(string name, Action<Scene> build) => _builders[name] = build;

    /// <summary>Loads a scene at once (additively); the first scene loaded becomes active.</summary>
    public Scene LoadScene(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            EngineLog.Error($"Scene '{name}' is not registered; an empty scene stands in for it.");
            build = static _ => { };
        }
        return Build(name, build);
    }

    /// <summary>Starts an additive load; the scene appears, built, when the operation completes.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            EngineLog.Error($"Scene '{name}' is not registered; nothing was loaded.");
            return AsyncOperation.Done();
        }
        var op = new AsyncOperation();
        _pending.Add(new Pending(op, name, null));
        return op;
    }

    /// <summary>Starts unloading the loaded scene with this name; a name that is not loaded completes at once.</summary>
    public AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null) return AsyncOperation.Done();
        return UnloadSceneAsync(scene);
    }

    public AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new AsyncOperation();
        _pending.Add(new Pending(op, scene.Name, scene));
        return op;
    }

    /// <summary>The scene that new objects go to: the scene being built, else the active scene.</summary>
    internal Scene TargetScene()
    {
        if (_building is not null) return _building;
        if (_active is null)
        {
            // Objects made before any scene was loaded still need a home.
            var scene = new Scene(_engine, "Untitled", _nextHandle++) { IsLoaded = true };
            loaded.Add(scene);
            _active = scene;
        }
        return _active;
    }

    /// <summary>Called at the end of each frame.</summary>
    internal void Advance()
    {
        if (_pending.Count == 0) return;
        var step = 1f / Math.Max(1, FramesPerOperation);
        for (var i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            var progress = p.Op.Progress + step;
            if (progress < 0.999f)
            {
                p.Op.Progress = progress;
                continue;
            }
            _pending.RemoveAt(i--);
            if (p.Unload is null) Build(p.Name, _builders[p.Name]);
            else Unload(p.Unload);
            p.Op.Finish();
        }
    }

    private Scene Build(string name, Action<Scene> build)
    {
        var scene = new Scene(_engine, name, _nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        _active ??= scene;
        _engine.StructureChanged();
        var outer = _building;
        _building = scene;
        try
        {
            using (_engine.BeginBuild()) build(scene);
        }
        catch (Exception e)
        {
            EngineLog.Exception(e);
        }
        finally
        {
            _building = outer;
        }
        return scene;
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded) return;
        for (var i = scene.roots.Count - 1; i >= 0; i--)
            _engine.DestroyNow(scene.roots[i]);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        _engine.StructureChanged();
        if (_active == scene) _active = loaded.Count > 0 ? loaded[0] : null;
    }

    internal void UnloadAll()
    {
        for (var i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i]);
    }

    private readonly record struct Pending(AsyncOperation Op, string Name, Scene? Unload);
}
