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
public sealed partial class VelmoEngine : IDisposable
{
    /// <summary>Physics steps one frame may run before the rest of the backlog is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 8;

    private static VelmoEngine? _current;
    internal readonly PoseClock poseClock = new();
    private double _physicsBacklog;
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
        Haptics = new HapticsService();
        FeedbackSounds = new FeedbackSoundEvent();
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

    /// <summary>Vibration: presets, transients, patterns, continuous; the host sets its back-end.</summary>
    public HapticsService Haptics { get; }

    /// <summary>The feedback framework's sound event, which a sound manager listens to.</summary>
    public FeedbackSoundEvent FeedbackSounds { get; }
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
        _frame.Run();
        Routines.Step();
        _afterFrame.Run();
        RunDestroyQueue();
        Scenes.Advance();
        RunDestroyQueue();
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
            _physics.Run();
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
}
