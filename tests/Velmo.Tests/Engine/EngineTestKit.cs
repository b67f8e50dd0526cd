using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

/// <summary>A fresh engine on temporary folders, a record of probe calls, and the log lines it wrote.</summary>
internal sealed class EngineTestKit : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private readonly LogCapture _log;

    public EngineTestKit()
    {
        Root = Directory.CreateTempSubdirectory("velmo-engine-").FullName;
        PackagedRoot = Path.Combine(Root, "packaged");
        Directory.CreateDirectory(PackagedRoot);
        Engine = new VelmoEngine(new EngineOptions
        {
            PersistentDataPath = Path.Combine(Root, "data"),
            PackagedRoot = PackagedRoot,
        });
        _log = new LogCapture(Engine);
        Runner = new HeadlessRunner(Engine, FrameTime);
    }

    public VelmoEngine Engine { get; }
    public HeadlessRunner Runner { get; }
    public string Root { get; }
    public string PackagedRoot { get; }

    /// <summary>"id.Hook" for every probe hook called, in call order.</summary>
    public List<string> Calls { get; } = [];

    public IReadOnlyList<(LogKind Kind, string Message)> Log => _log.Snapshot();

    public void Step(int frames = 1) => Runner.RunFrames(frames);

    public SceneObject Object(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(Engine, name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return obj;
    }

    public Probe AddProbe(SceneObject obj, string id) => obj.AddComponent(new Probe(id, Calls));

    /// <summary>Checks the probe calls made since the last check, then forgets them.</summary>
    public void ExpectCalls(params string[] expected)
    {
        Assert.Equal(expected, Calls);
        Calls.Clear();
    }

    public bool Logged(LogKind kind, string fragment) => _log.Logged(kind, fragment);

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>A component that notes each hook it gets and can run a test's action there.</summary>
internal sealed class Probe(string id, List<string> calls) : Component
{
    public int Value;
    public Action<Probe>? CreateDo, PhysicsDo, FrameDo, AfterFrameDo;

    public string Id { get; } = id;

    protected internal override void OnCreate() { Note("Create"); CreateDo?.Invoke(this); }
    protected internal override void OnEnable() => Note("Enable");
    protected internal override void OnFirstFrame() => Note("FirstFrame");
    protected internal override void OnPhysicsStep() { Note("Physics"); PhysicsDo?.Invoke(this); }
    protected internal override void OnFrame() { Note("Frame"); FrameDo?.Invoke(this); }
    protected internal override void OnAfterFrame() { Note("AfterFrame"); AfterFrameDo?.Invoke(this); }
    protected internal override void OnDisable() => Note("Disable");
    protected internal override void OnDestroy() => Note("Destroy");

    private void Note(string hook) => calls.Add($"{Id}.{hook}");
}

/// <summary>Tolerant comparisons for placement checks.</summary>
internal static class Geometry
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Same rotation, judged by where it sends each axis (so q and -q agree).</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        foreach (var axis in new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ })
        {
            var e = Vector3.Transform(axis, expected);
            var a = Vector3.Transform(axis, actual);
            Assert.True(Vector3.Distance(e, a) <= tolerance, $"axis {axis}: expected {e}, got {a} ({expected} vs {actual})");
        }
    }
}
