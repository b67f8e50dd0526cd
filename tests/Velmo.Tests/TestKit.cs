using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Tests;

/// <summary>A fresh engine with the game's content, a temporary data folder and a log a test can read.</summary>
public sealed class TestKit : IDisposable
{
    private readonly LogCapture _log = new();

    private readonly bool _ownsDataDir;

    /// <param name="dataDir">Another kit's data folder, to play a restart on what it saved; that kit keeps deleting it.</param>
    public TestKit(bool loadBoot = true, TimeProvider? clock = null, string? remoteConfig = null, string? dataDir = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("velmo-test-").FullName;
        EngineLog.AddSink(_log);
        Engine = new VelmoEngine(new EngineOptions { PersistentDataPath = DataDir, WallClock = clock, RemoteConfigPath = remoteConfig });
        GameContent.Register(Engine);
        Runner = new HeadlessRunner(Engine);
        if (loadBoot) Engine.Scenes.LoadScene(GameContent.BootScene);
    }

    public VelmoEngine Engine { get; }
    public HeadlessRunner Runner { get; }
    public string DataDir { get; }
    public IReadOnlyList<(LogKind Kind, string Message)> Log => _log.Snapshot();

    public bool Logged(LogKind kind, string fragment)
        => _log.Snapshot().Any(l => l.Kind == kind && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Engine.Dispose();
        EngineLog.RemoveSink(_log);
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }

    // The analytics client's start-up check may log from a worker thread.
    private sealed class LogCapture : ILogSink
    {
        private readonly Lock _gate = new();
        private readonly List<(LogKind Kind, string Message)> _lines = [];

        public void Write(LogKind kind, string message, string stackTrace)
        {
            lock (_gate) _lines.Add((kind, message));
        }

        public (LogKind Kind, string Message)[] Snapshot()
        {
            lock (_gate) return [.. _lines];
        }
    }
}
