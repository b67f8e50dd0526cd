using System.Numerics;

namespace Velmo.Engine;

/// <summary>
/// The engine: a small core (time, scenes, the component lifecycle, routines, data) and the systems
/// registered in <see cref="Services"/>. The host calls <see cref="Step"/> once a frame and then
/// draws what the scenes hold. Everything runs on one thread.
/// </summary>
/// <remarks>
/// A frame, in this order: the systems' frame start (input first: fingers, pinch, keys, user-interface
/// presses; then the others as registered, ads delivering their news); first-frame calls; physics steps
/// at a fixed 0.02 s (capped), each one the systems' physics step then the components'; the spline
/// followers' walk; per-frame calls;
/// timed routines; after-frame calls; the systems' frame end; deferred destruction; scene loads and
/// unloads advance.
/// </remarks>
public sealed partial class VelmoEngine : IDisposable
{
    /// <summary>Physics steps one frame may run before the rest of the backlog is dropped: the steps of the slow-frame rule's longest frame.</summary>
    public const int MaxPhysicsStepsPerFrame = (int)(EngineTime.MaxFrameTime / EngineTime.FixedDeltaTime + 0.5f);

    // The engine whose code runs on this thread; each thread has its own, so parallel engines never meet.
    [ThreadStatic] private static VelmoEngine? _inUse;
    internal readonly PoseClock poseClock = new();
    internal readonly SplineFollowers followers;

    private double _physicsBacklog;
    private bool _disposed;

    public VelmoEngine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        WallClock = options.WallClock ?? TimeProvider.System;
        Random = new RandomSource(options.Seed);
        PersistentDataPath = options.PersistentDataPath ?? PersistentData.DefaultFolder(ProgramName());
        Log = new LogChannel();
        Services = new ServiceRegistry();
        Time = new EngineTime();
        Scenes = new SceneManager(this);
        Routines = new RoutineScheduler(this);
        DataAssets = new DataAssetStore(options.PackagedRoot ?? AppContext.BaseDirectory);
        Display = new Display();
        Rendering = new RenderWorld(options.Seed);
        followers = new SplineFollowers(this);
        // The engine's own systems come first, input ahead of everything the frame does.
        Input = Services.Add(new TouchInput(this));
        Physics = Services.Add(new PhysicsWorld(this));
        Audio = Services.Add(new AudioSystem());
        FeedbackSounds = Services.Add(new FeedbackSoundEvent());
        _buildScope = new BuildScope(this);
        _inUse = this;
    }

    /// <summary>
    /// The engine in use on this thread, for the game's static faces (<see cref="Velmo.Engine.Time"/>,
    /// singletons, the event bus): the one stepping or building here, else the one made or used here last.
    /// </summary>
    public static VelmoEngine Current => _inUse ?? throw new InvalidOperationException("No engine is in use on this thread.");

    public static bool HasCurrent => _inUse is not null;

    /// <summary>The engine in use on this thread, or null.</summary>
    public static VelmoEngine? InUse => _inUse;

    /// <summary>Makes this engine the one in use on this thread until the returned scope ends (work between frames: boot, save at exit).</summary>
    public InUseScope Use()
    {
        var previous = _inUse;
        _inUse = this;
        return new InUseScope(previous);
    }

    /// <summary>The services and systems of this engine: the host and the content register theirs here.</summary>
    public ServiceRegistry Services { get; }

    /// <summary>This engine's log; <see cref="EngineLog"/> writes here while the engine is in use.</summary>
    public LogChannel Log { get; }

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

    /// <summary>The feedback framework's sound event, which a sound manager listens to.</summary>
    public FeedbackSoundEvent FeedbackSounds { get; }
    public RandomSource Random { get; }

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
        var previous = _inUse;
        _inUse = this;
        try
        {
            Time.BeginFrame(deltaTime);
            var systems = Services.SystemArray;
            for (var i = 0; i < systems.Length; i++) CallSystem(systems[i], SystemHook.BeginFrame);
            RunFirstFrames();
            RunPhysics(systems);
            followers.Frame(Time.DeltaTime);
            _frame.Run();
            Routines.Step();
            _afterFrame.Run();
            // Read again: a system registered during this frame has work for this frame's end.
            systems = Services.SystemArray;
            for (var i = 0; i < systems.Length; i++) CallSystem(systems[i], SystemHook.EndFrame);
            RunDestroyQueue();
            Scenes.Advance();
            RunDestroyQueue();
        }
        finally
        {
            _inUse = previous ?? this;
        }
    }

    private void RunPhysics(IEngineSystem[] systems)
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
            Handlers.Raise(PhysicsStepped);
            for (var i = 0; i < systems.Length; i++) CallSystem(systems[i], SystemHook.PhysicsStep);
            followers.PhysicsStep();
            _physics.Run();
        }
        Time.InPhysicsStep = false;
        Time.DeltaTime = frameDelta;
    }

    private static void CallSystem(IEngineSystem system, SystemHook hook)
    {
        try
        {
            switch (hook)
            {
                case SystemHook.BeginFrame: system.BeginFrame(); break;
                case SystemHook.PhysicsStep: system.PhysicsStep(); break;
                default: system.EndFrame(); break;
            }
        }
        catch (Exception e) { EngineLog.Exception(e, system.GetType()); }
    }

    /// <summary>The platform is short of memory (a phone's warning; the desktop host never raises it).</summary>
    public event Action? LowMemory;

    public void RaiseLowMemory() => Handlers.Raise(LowMemory);

    /// <summary>Frees what nothing references any more.</summary>
    public void UnloadUnusedAssets() => GC.Collect();

    /// <summary>Raised at each physics step, before the components' physics calls (the physics world steps here).</summary>
    public event Action? PhysicsStepped;

    /// <summary>Unloads every scene (destruction calls run) and retires the data assets.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        var previous = _inUse;
        _inUse = this;
        try
        {
            Scenes.UnloadAll();
            Routines.Clear();
            DataAssets.Dispose();
            Services.DisposeAll();
        }
        finally
        {
            _inUse = previous == this ? null : previous;
        }
    }

    // The running program's name: an engine made without a data folder keeps to its program's own.
    private static string ProgramName() => System.Reflection.Assembly.GetEntryAssembly()?.GetName().Name is { Length: > 0 } name ? name : "velmo-engine";

    private enum SystemHook : byte { BeginFrame, PhysicsStep, EndFrame }

    /// <summary>Ends a <see cref="Use"/>: the engine in use before it is in use again.</summary>
    public readonly struct InUseScope(VelmoEngine? previous) : IDisposable
    {
        public void Dispose() => _inUse = previous;
    }
}
