using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Tests;

/// <summary>A fresh engine with the game's content, a temporary data folder and a log a test can read.</summary>
public sealed class TestKit : IDisposable
{
    private readonly LogCapture _log = new();

    public TestKit(bool loadBoot = true, TimeProvider? clock = null, string? remoteConfig = null)
    {
        DataDir = Directory.CreateTempSubdirectory("velmo-test-").FullName;
        EngineLog.AddSink(_log);
        Engine = new VelmoEngine(new EngineOptions { PersistentDataPath = DataDir, WallClock = clock, RemoteConfigPath = remoteConfig });
        GameContent.Register(Engine);
        Runner = new HeadlessRunner(Engine);
        if (loadBoot) Engine.Scenes.LoadScene(GameContent.BootScene);
    }

    public VelmoEngine Engine { get; }
    public HeadlessRunner Runner { get; }
    public string DataDir { get; }
    public IReadOnlyList<(LogKind Kind, string Message)> Log => _log.Lines;

    public bool Logged(LogKind kind, string fragment)
        => _log.Lines.Any(l => l.Kind == kind && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Engine.Dispose();
        EngineLog.RemoveSink(_log);
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    private sealed class LogCapture : ILogSink
    {
        public List<(LogKind Kind, string Message)> Lines { get; } = [];
        public void Write(LogKind kind, string message, string stackTrace) => Lines.Add((kind, message));
    }
}
