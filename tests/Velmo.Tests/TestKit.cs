using Velmo.Content;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests;

/// <summary>
/// A fresh engine with the game's content, a temporary data folder and a log a test can read; with
/// <see cref="Play"/>, a game in play. A test builds only what it needs: pure functions need no kit,
/// a component alone needs <c>new TestKit(loadBoot: false)</c>, the game's flow needs <see cref="InPlay"/>.
/// </summary>
public sealed class TestKit : IDisposable
{
    /// <summary>A returning player's save: the tutorial done, two level-1 cars.</summary>
    public const string ReturningPlayer = "{\"m_isTutorialData\":false,\"m_Cars\":[1,1]}";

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

    /// <summary>A new kit's game in play on <paramref name="save"/>: see <see cref="Play"/>.</summary>
    public static TestKit InPlay(string? save = ReturningPlayer, double settle = 1.0)
    {
        var kit = new TestKit();
        try { return kit.Play(save, settle); }
        catch { kit.Dispose(); throw; }
    }

    /// <summary>The game's HUD is on screen: play has begun.</summary>
    public static bool HudShown => GameScreen.Instance?.m_State == Velmo.Core.UI.Screen.State.Shown;

    /// <summary>The level loop is in play (the HUD may still be fading in).</summary>
    public static bool Playing => GameManager.Instance?.m_State == GameManager.State.Playing;

    /// <summary>
    /// Plays the game: <paramref name="save"/> written as the save first (null: the folder's own, or a
    /// first play), the boot scene loaded if it is not, the start tapped past, run until
    /// <paramref name="until"/> (the HUD shown unless told) and <paramref name="settle"/> seconds more.
    /// </summary>
    public TestKit Play(string? save = ReturningPlayer, double settle = 1.0, Func<bool>? until = null)
    {
        using (Engine.Use())
        {
            if (save is not null) File.WriteAllText(PlayerData.SavePath, save);
            if (Engine.FindObject("GameManager") is not { } manager)
            {
                Engine.Scenes.LoadScene(GameContent.BootScene);
                manager = Engine.FindObject("GameManager")!;
            }
            manager.AddComponent<AutoTap>();
        }
        until ??= () => HudShown;
        Assert.True(Runner.RunUntil(until, 900), "the game never reached play");
        if (settle > 0) Runner.RunFor(settle);
        return this;
    }

    /// <summary>The player's coin balance in this kit's game.</summary>
    public int Coins
    {
        get { using (Engine.Use()) return PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value; }
        set { using (Engine.Use()) PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value = value; }
    }

    public void Dispose()
    {
        Engine.Dispose();
        _log.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { }
    }
}
