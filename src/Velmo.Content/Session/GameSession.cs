using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Velmo.Core;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Content;

/// <summary>
/// One run of the game, handed to the host: the engine booted with the content, the helpers the run
/// asked for (auto-tap, the bot, the balance recorder), the boot timing line, the save at the run's end
/// and the state line.
/// </summary>
public sealed class GameSession : IGameSession
{
    /// <summary>The developer key that ends the run on an error in the frame's own calls, to try the crash report.</summary>
    public const Key CrashKey = Key.K;

    private readonly LastGoodProgress _progress;
    private TimeSpan? _firstFrame;
    private bool _playStarted;
    private bool _tapWaited;

    private GameSession(VelmoEngine engine)
    {
        Engine = engine;
        _progress = new LastGoodProgress(engine);
    }

    public VelmoEngine Engine { get; }

    /// <summary>Makes the engine, registers the content and loads the boot scene; the first frame is the host's.</summary>
    public static GameSession Boot(EngineOptions engineOptions, SessionOptions options)
    {
        var engine = new VelmoEngine(engineOptions);
        try
        {
            using var use = engine.Use();
            GameContent.Register(engine, options.Platform);
            if (options.Production is { } stage && LocalVariables.Instance is { } local) local.m_ProductionType = stage;

            // Said first, so the game's own "New Data Created" line that follows reads as expected.
            var save = PlayerData.SavePath;
            if (!File.Exists(save) && !File.Exists(save + ".bak")) EngineLog.Notice($"No save found in {engine.PersistentDataPath}: a new game starts.");
            engine.Scenes.LoadScene(GameContent.BootScene);
            if (options.AutoTap) new SceneObject(engine, "AutoTap").AddComponent<AutoTap>();
            DeveloperKeys.DevMode = options.Dev;
            if (options.Bot)
            {
                new SceneObject(engine, "Bot").AddComponent<Bot>().Profile = options.BotProfile;
                if (!options.AutoTap) EngineLog.Notice($"The bot plays ({options.BotProfile.Name}).");
            }
            if (options.Record) new SceneObject(engine, "BalanceRecorder").AddComponent<BalanceRecorder>().Profile = options.BotProfile.Name;
            if (options.StartNotice is { } notice) StartNotice.Show(engine, notice.Title, notice.Text);
            EngineLog.Notice("Save file: " + save);
            var session = new GameSession(engine) { _tapWaited = !options.AutoTap && !options.Bot };
            EventManager.StartListening(GameEvents.PlayStart, session.OnPlayStart);
            return session;
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    public void BeforeFrame()
    {
        _firstFrame ??= SinceStart();
        // Thrown here, outside every component (whose faults the engine keeps to a log line), as a
        // fault in the host's own calls would be; the key was read in the frame just stepped.
        if (Engine.Input.WasKeyPressed(CrashKey) && DeveloperKeysOn())
            throw new InvalidOperationException($"Developer key {CrashKey}: the game stops on purpose, to try the crash report.");
        _progress.Keep();
    }

    private bool DeveloperKeysOn()
    {
        using var use = Engine.Use();
        return DeveloperKeys.Enabled;
    }

    /// <summary>Saves, but only a record that was loaded from the save: the packaged one must never overwrite it.</summary>
    public bool SaveAtExit()
    {
        using var use = Engine.Use();
        if (PlayerData.Instance is not { IsLoaded: true } player) return true;
        if (Velmo.Data.ShopData.Instance is { SaveFailed: true } shop) shop.SaveStates();
        player.SaveData();
        if (!player.SaveFailed) return true;
        EngineLog.Error($"Progress could not be saved to {PlayerData.SavePath} ({player.SaveProblem}); this session's progress since the last good save is lost.");
        return false;
    }

    public string SaveAfterCrash() => _progress.Save();

    /// <summary>{"state":..., "data": the save record, "ladders": {id: level}}.</summary>
    public string StateLine()
    {
        using var use = Engine.Use();
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("state", (GameManager.Instance?.m_State ?? GameManager.State.Initializing).ToString());
            w.WritePropertyName("data");
            w.WriteRawValue(PlayerData.Instance?.ToJson() ?? "null");
            w.WriteStartObject("ladders");
            if (RemoteVariables.Instance is { } remote)
                foreach (var ladder in remote.m_IncrementalData.m_List)
                    w.WriteNumber(ladder.m_Id, ladder.m_CurrentValueIndex);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>How long the first "PlayStart" took from the process start, and how much of it came before the first frame.</summary>
    private void OnPlayStart(Dictionary<string, object> _)
    {
        if (_playStarted) return;
        _playStarted = true;
        var total = SinceStart();
        var before = _firstFrame ?? total;
        EngineLog.Notice(FormattableString.Invariant(
            $"Boot: first PlayStart {total.TotalMilliseconds:F0} ms after the process started, of which {before.TotalMilliseconds:F0} ms before the first frame{(_tapWaited ? " (the rest is the wait for the player's tap)" : "")}."));
    }

    private static TimeSpan SinceStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;
}
