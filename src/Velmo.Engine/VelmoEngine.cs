using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// The engine: scenes, components, routines, time and data. The host calls <see cref="Step"/>
/// once a frame and then draws what the scenes hold. Everything runs on one thread.
/// </summary>
/// <remarks>
/// A frame: input (fingers, pinch, keys, user-interface presses); first-frame calls; physics steps at a fixed 0.02 s (capped); per-frame calls; timed
/// routines; after-frame calls; deferred destruction; scene loads and unloads advance.
/// </remarks>
public sealed class VelmoEngine : IDisposable
{
    /// <summary>Physics steps one frame may run before the rest of the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private static VelmoEngine? _current;

    private readonly ComponentList _frame = new(ComponentList.Kind.Frame);
    private readonly ComponentList _physics = new(ComponentList.Kind.Physics);
    private readonly ComponentList _afterFrame = new(ComponentList.Kind.AfterFrame);
    private readonly List<Component> _firstFrame = [];
    private readonly List<Component> _pendingBuild = [];
    private readonly List<object> _destroyQueue = [];
    private readonly BuildScope _buildScope;
    private double _physicsBacklog;
    private int _buildDepth;
    private bool _disposed;

    public VelmoEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        WallClock = options.WallClock ?? TimeProvider.System;
        Random = new RandomSource(options.Seed);
        PersistentDataPath = options.PersistentDataPath ?? PersistentData.DefaultFolder();
        Time = new EngineTime();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        DataAssets = new DataAssetStore(options.PackagedRoot ?? AppContext.BaseDirectory);
        Display = new Display();
        Rendering = new RenderWorld();
        Input = new TouchInput(this);
        Audio = new AudioSystem();
        Physics = new PhysicsWorld(this);
        AnalyticsLog = new AnalyticsLog(PersistentDataPath, WallClock);
        Analytics = new PublisherAnalytics(AnalyticsLog,
            RemoteConfigStore.FromFile(options.RemoteConfigPath ?? Path.Combine(PersistentDataPath, RemoteConfigStore.FileName)));
        AnalyticsService = new AnalyticsService(AnalyticsLog, options.AnalyticsDependencyStatus);
        Ads = new AdsSdk(this, options.AdsMode, options.RewardedVideoSeconds);
        _buildScope = new BuildScope(this);
        _current = this;
    }

    /// <summary>The engine that game code talks to: the one made last.</summary>
    public static VelmoEngine Current => _current ?? throw new InvalidOperationException("No engine is running.");

    public static bool HasCurrent => _current is not null;

    public EngineTime Time { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DataAssetStore DataAssets { get; }
    public Display Display { get; }

    /// <summary>What the host draws.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>Fingers, pinch and keys, fed by the host.</summary>
    public TouchInput Input { get; }

    /// <summary>Colliders, triggers and casts.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Sound sources and the mixer the host streams from.</summary>
    public AudioSystem Audio { get; }
    public RandomSource Random { get; }

    /// <summary>The publisher analytics SDK with its remote-configuration store.</summary>
    public PublisherAnalytics Analytics { get; }

    /// <summary>Where analytics events are written (analytics.jsonl beside the save).</summary>
    public AnalyticsLog AnalyticsLog { get; }

    /// <summary>The analytics service client (ad revenue events), writing to <see cref="AnalyticsLog"/>.</summary>
    public AnalyticsService AnalyticsService { get; }

    /// <summary>The ads SDK: banner, interstitial and rewarded ads, shown as panels above the game.</summary>
    public AdsSdk Ads { get; }

    /// <summary>Wall-clock time (UTC) for time stamps; never used to step the game.</summary>
    public TimeProvider WallClock { get; }

    /// <summary>The application's writable folder: the save, the log and the analytics files live here.</summary>
    public string PersistentDataPath { get; }

    /// <summary>
    /// Moves on whenever a component is added, an object changes activation or parent, or something
    /// is destroyed or a scene changes: a search that found nothing need not run again until it moves.
    /// </summary>
    public int StructureVersion { get; private set; }

    internal void StructureChanged() => StructureVersion++;

    /// <summary>Counts physics steps dropped because a frame asked for more than the cap.</summary>
    public int DroppedPhysicsSteps { get; private set; }

    /// <summary>Advances the game by one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        _current = this;
        Time.BeginFrame(deltaTime);
        Input.BeginFrame();
        Ads.Deliver();
        RunFirstFrames();
        RunPhysics();
        _frame.Run(static c => c.OnFrame());
        Routines.Step();
        _afterFrame.Run(static c => c.OnAfterFrame());
        RunDestroyQueue();
        Scenes.Advance();
        RunDestroyQueue();
    }

    private void RunFirstFrames()
    {
        // Components enabled by a first-frame call get theirs in the same pass.
        for (var i = 0; i < _firstFrame.Count; i++)
        {
            var c = _firstFrame[i];
            c.startQueued = false;
            if (c.started || !c.live) continue;
            c.started = true;
            if ((c.hooks & ComponentHooks.FirstFrame) != 0) Call(c, static x => x.OnFirstFrame());
        }
        _firstFrame.Clear();
    }

    private void RunPhysics()
    {
        _physicsBacklog += Time.DeltaTime;
        var frameDelta = Time.DeltaTime;
        var steps = 0;
        Time.InPhysicsStep = true;
        Time.DeltaTime = EngineTime.FixedDeltaTime;
        while (_physicsBacklog + 1e-7 >= EngineTime.FixedDeltaTime)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                var dropped = (int)(_physicsBacklog / EngineTime.FixedDeltaTime);
                DroppedPhysicsSteps += dropped;
                EngineLog.Warning($"Frame too long: {dropped} physics step(s) dropped after {MaxPhysicsStepsPerFrame}.");
                _physicsBacklog = 0;
                break;
            }
            _physicsBacklog -= EngineTime.FixedDeltaTime;
            steps++;
            PhysicsStepped?.Invoke();
            Physics.Step();
            _physics.Run(static c => c.OnPhysicsStep());
        }
        Time.InPhysicsStep = false;
        Time.DeltaTime = frameDelta;
    }

    /// <summary>The platform is short of memory (a phone's warning; the desktop host never raises it).</summary>
    public event Action? LowMemory;

    public void RaiseLowMemory() => LowMemory?.Invoke();

    /// <summary>Frees what nothing references any more.</summary>
    public void UnloadUnusedAssets() => GC.Collect();

    /// <summary>Raised at each physics step, before the components' physics calls (the physics world steps here).</summary>
    public event Action? PhysicsStepped;

    // ---- building: objects made inside a build get their lifecycle calls when it closes ----

    /// <summary>Holds back creation and enable calls until the returned scope is disposed.</summary>
    public IDisposable BeginBuild()
    {
        _buildDepth++;
        return _buildScope;
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        for (var i = 0; i < _pendingBuild.Count; i++)
        {
            var c = _pendingBuild[i];
            if (!c.destroyed && c.SceneObject.activeInHierarchy) Activate(c);
        }
        _pendingBuild.Clear();
    }

    public bool IsBuilding => _buildDepth > 0;

    internal SceneObject Instantiate(ObjectTemplate template, Transform? parent, (Vector3 Position, Quaternion Rotation)? world)
    {
        using (BeginBuild())
        {
            var obj = new SceneObject(this, template.Name) { Tag = template.Tag, Layer = template.Layer };
            if (parent is not null) obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.LocalScale = template.Scale;
            if (world is { } w)
            {
                obj.Transform.Position = w.Position;
                obj.Transform.Rotation = w.Rotation;
            }
            else
            {
                obj.Transform.LocalPosition = template.Position;
                obj.Transform.LocalRotation = template.Rotation;
            }
            try { template.BuildStep(obj); }
            catch (Exception e) { EngineLog.Exception(e); }
            return obj;
        }
    }

    // ---- components ----

    internal Component AddComponent(SceneObject obj, Component c)
    {
        if (obj.destroyed) throw new InvalidOperationException($"'{obj.Name}' is destroyed.");
        c.Attach(obj);
        StructureVersion++;
        c.hooks = ComponentHookCache.For(c.GetType());
        obj.components.Add(c);
        if (_buildDepth > 0) _pendingBuild.Add(c);
        else if (obj.activeInHierarchy) Activate(c);
        return c;
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.created) return;
        if (c.Enabled && c.SceneObject.activeInHierarchy) Enable(c);
        else Disable(c);
    }

    /// <summary>Creation step if not yet created, then enable if wanted.</summary>
    private void Activate(Component c)
    {
        if (!c.created)
        {
            c.created = true;
            Call(c, static x => x.OnCreate());
            if (c.destroyed || !c.SceneObject.activeInHierarchy) return;
        }
        if (c.Enabled) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.live) return;
        c.live = true;
        if ((c.hooks & ComponentHooks.Frame) != 0 && !c.frameCallsOff) _frame.Add(c);
        if ((c.hooks & ComponentHooks.PhysicsStep) != 0) _physics.Add(c);
        if ((c.hooks & ComponentHooks.AfterFrame) != 0) _afterFrame.Add(c);
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            _firstFrame.Add(c);
        }
        Call(c, static x => x.OnEnable());
    }

    internal void OnFrameCallsChanged(Component c)
    {
        if (!c.live || (c.hooks & ComponentHooks.Frame) == 0) return;
        if (c.frameCallsOff) _frame.Remove(c);
        else if (c.frameSlot < 0) _frame.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.live) return;
        c.live = false;
        _frame.Remove(c);
        _physics.Remove(c);
        _afterFrame.Remove(c);
        Call(c, static x => x.OnDisable());
    }

    /// <summary>Recomputes activation below <paramref name="obj"/> after its own flag or its parent changed.</summary>
    internal void RefreshActivation(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        Propagate(obj, parent is null || parent.SceneObject.activeInHierarchy);
    }

    private void Propagate(SceneObject obj, bool parentActive)
    {
        var active = obj.ActiveSelf && parentActive && !obj.destroyed;
        if (active == obj.activeInHierarchy) return;
        obj.activeInHierarchy = active;
        StructureVersion++;
        // By index: a creation or enable call may add a component to this object.
        for (var i = 0; i < obj.components.Count; i++)
        {
            var c = obj.components[i];
            if (c.destroyed) continue;
            if (active)
            {
                // Components still waiting for their build are activated when it closes.
                if (_buildDepth > 0 && !c.created) continue;
                Activate(c);
            }
            else
            {
                c.routineEpoch++;
                Disable(c);
            }
        }
        var children = obj.Transform.children;
        for (var i = 0; i < children.Count; i++) Propagate(children[i].SceneObject, active);
    }

    // ---- lookups ----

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

    // ---- destruction ----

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

    internal static void Call(Component c, Action<Component> hook)
    {
        try { hook(c); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    /// <summary>Unloads every scene (destruction calls run) and retires the data assets.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scenes.UnloadAll();
        Routines.Clear();
        DataAssets.Dispose();
        AnalyticsLog.Dispose();
        if (_current == this) _current = null;
    }

    private sealed class BuildScope(VelmoEngine engine) : IDisposable
    {
        public void Dispose() => engine.EndBuild();
    }
}
