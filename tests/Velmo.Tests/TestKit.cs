using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Tests;

/// <summary>A fresh engine with the game's content, a temporary data folder and a log a test can read.</summary>
public sealed class TestKit : IDisposable
{
    private readonly LogCapture _log;

    private readonly bool _ownsDataDir;

    /// <param name="dataDir">Another kit's data folder, to play a restart on what it saved; that kit keeps deleting it.</param>
    public TestKit(bool loadBoot = true, TimeProvider? clock = null, string? remoteConfig = null, string? dataDir = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("velmo-test-").FullName;
        Engine = new VelmoEngine(new EngineOptions { PersistentDataPath = DataDir, WallClock = clock });
        _log = new LogCapture(Engine);
        GameContent.Register(Engine, new PlatformOptions { RemoteConfigPath = remoteConfig });
        Runner = new HeadlessRunner(Engine);
        if (loadBoot) Engine.Scenes.LoadScene(GameContent.BootScene);
    }

    public VelmoEngine Engine { get; }
    public HeadlessRunner Runner { get; }
    public string DataDir { get; }
    public IReadOnlyList<(LogKind Kind, string Message)> Log => _log.Snapshot();

    public bool Logged(LogKind kind, string fragment) => _log.Logged(kind, fragment);

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
