using System.Text.Json;
using Velmo.Content;
using Velmo.Data;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.Ads;

/// <summary>
/// An engine in a chosen ads mode with the game's content, a game manager that never boots (the
/// test sets its state), and the ads objects as the boot scene has them.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private readonly LogCapture _log;
    private readonly AdsManager? _manager;

    public AdsRig(AdsMode mode = AdsMode.On, AnalyticsServiceStatus dependencies = AnalyticsServiceStatus.Available, bool buildAds = true)
    {
        DataDir = Directory.CreateTempSubdirectory("velmo-ads-").FullName;
        Engine = new VelmoEngine(new EngineOptions { PersistentDataPath = DataDir });
        _log = new LogCapture(Engine);
        GameContent.Register(Engine, new PlatformOptions { AdsMode = mode, AnalyticsDependencyStatus = dependencies });
        var assets = GameContent.PackagedAssets();
        if (!assets.entries.Any(static e => e.Type == typeof(AdsSettings))) assets.Add<AdsSettings>(AdsSettings.AssetName);
        Engine.DataAssets.RegisterFolder(assets);
        Runner = new HeadlessRunner(Engine);

        // Answered before the analytics bridge asks, so its continuation runs inline and the test stays on one thread.
        Engine.AnalyticsService.CheckAndFixDependenciesAsync().GetAwaiter().GetResult();

        // These rigs play level 1; interstitials wait for a start level only where a test asks.
        Velmo.Data.Remote.RemoteVariables.Instance!.m_Parameters.m_InterstitialStartLevel = 1;
        GameManager = new SceneObject(Engine, "GameManager").AddComponent<GameManager>();
        GameManager.Enabled = false;
        if (buildAds) _manager = AdsBuilder.Build(Engine);
    }

    public VelmoEngine Engine { get; }
    public HeadlessRunner Runner { get; }
    public GameManager GameManager { get; }
    public AdsSdk Ads => Engine.Ads;
    public string DataDir { get; }

    public AdsManager Manager => _manager ?? throw new InvalidOperationException("Built without the ads objects.");

    public int Count(string message) => _log.Count(message);

    public bool Logged(LogKind kind, string fragment) => _log.Logged(kind, fragment);

    /// <summary>Steps until the SDK has initialised and its first ads have loaded.</summary>
    public void RunUntilAdsLoaded()
    {
        Assert.True(Runner.RunUntil(() => Manager.m_RewardedReady && Manager.m_InterstitialReady, 120));
    }

    /// <summary>Taps the centre of the active object with this name, then steps two frames (down, then up).</summary>
    public void Tap(string objectName)
    {
        var rect = Engine.FindObject(objectName)?.GetComponent<UIRect>() ?? throw new InvalidOperationException($"No active '{objectName}'.");
        Engine.Input.Tap(rect.Rect.Center);
        Runner.RunFrames(2);
    }

    /// <summary>The analytics service's events in analytics.jsonl: their names and their parameters in file order.</summary>
    public List<(string Name, List<(string Key, JsonElement Value)> Parameters)> ServiceEvents()
        => ReadServiceEvents(Engine.AnalyticsLog.FilePath);

    public static List<(string Name, List<(string Key, JsonElement Value)> Parameters)> ReadServiceEvents(string path)
    {
        var events = new List<(string, List<(string, JsonElement)>)>();
        if (!File.Exists(path)) return events;
        // The log keeps the file open for appending; read beside it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        while (reader.ReadLine() is { } line)
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("source").GetString() != AnalyticsService.Source) continue;
            var parameters = root.EnumerateObject()
                .Where(static p => p.Name is not ("time" or "source" or "event"))
                .Select(static p => (p.Name, p.Value.Clone()))
                .ToList();
            events.Add((root.GetProperty("event").GetString()!, parameters));
        }
        return events;
    }

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
