using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Velmo.Content;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Desktop;

/// <summary>
/// The host: builds the log, the engine and the content, then loops (step, then draw) until a bound,
/// a signal or the window ends it, and shuts down after saving. The window loop lives in <see cref="WindowHost"/>;
/// --headless runs the same steps without drawing.
/// </summary>
public static class GameHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>Exit code when another game holds the data folder.</summary>
    public const int AlreadyRunning = 1;

    /// <summary>Exit code when the game ran but its last save failed: the progress on disk is older than the session.</summary>
    public const int ProgressNotSaved = 3;

    public static int Run(HostOptions options)
    {
        // The console shows the host's few lines and warnings; --verbose mirrors the whole log (analytics, traces).
        var console = new ConsoleLogSink(options.Verbose ? LogKind.Info : LogKind.Notice);
        EngineLog.AddSink(console);
        try
        {
            var dataDir = options.DataDir ?? PersistentData.DefaultFolder();
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineLog.Error($"Cannot use the data folder {dataDir}: {e.Message}. Choose another with --data-dir.");
                return 1;
            }
            // One game per data folder: a second one would write its session over the first one's.
            using var folderLock = FolderLock.TryTake(dataDir, out var lockProblem);
            if (folderLock is null)
            {
                EngineLog.Error($"Velmo Road is already running with the data folder {dataDir}; close that game first, or choose another folder with --data-dir.");
                return AlreadyRunning;
            }
            if (lockProblem.Length > 0) EngineLog.Warning($"Playing without a hold on the folder: {lockProblem}.");
            using var file = new FileLogSink(Path.Combine(dataDir, "velmo.log"), TimeProvider.System);
            if (file.Problem.Length > 0) EngineLog.Warning($"The log file {file.Path} cannot be written ({file.Problem}); the log goes to the console only.");
            EngineLog.AddSink(file);
            using var crash = new CrashGuard(dataDir, TimeProvider.System);
            crash.PreviousReport = CrashGuard.AnnounceLast(dataDir);
            try
            {
                return RunGame(options, dataDir, crash);
            }
            finally
            {
                EngineLog.RemoveSink(file);
            }
        }
        finally
        {
            EngineLog.RemoveSink(console);
        }
    }

    private static int RunGame(HostOptions options, string dataDir, CrashGuard crash)
    {
        if (options.Headless)
        {
            var game = Boot(options, dataDir, crash);
            using (game.Engine) return Play(game, window: null, options, crash);
        }
        // A machine without a display hears so at once, before anything boots.
        if (!WindowHost.HasDisplay(out var problem))
        {
            EngineLog.Error(problem);
            return 1;
        }
        // Creating the window and booting the game each take a while and neither needs the other, so
        // the game boots on a worker meanwhile. The worker is done before the first frame; from then
        // on the engine lives on this thread alone, as always.
        var booting = Task.Run(() => Boot(options, dataDir, crash));
        var window = WindowHost.Open(options, out problem, dataDir);
        Booted booted;
        try
        {
            booted = booting.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        using (booted.Engine)
        using (window)
        {
            if (window is null)
            {
                EngineLog.Error(problem);
                return 1;
            }
            return Play(booted, window, options, crash);
        }
    }

    /// <summary>The engine with the content registered and the boot scene loaded, before its first frame.</summary>
    private sealed record Booted(VelmoEngine Engine, BootTiming Timing);

    private static Booted Boot(HostOptions options, string dataDir, CrashGuard crash)
    {
        var engine = new VelmoEngine(new EngineOptions
        {
            PersistentDataPath = dataDir,
            Seed = options.Seed,
        });
        try
        {
            GameContent.Register(engine, new PlatformOptions { RemoteConfigPath = options.RemoteConfig, AdsMode = options.Ads });
            if (options.Production is { } stage && LocalVariables.Instance is { } local) local.m_ProductionType = stage;

            // Said first, so the game's own "New Data Created" line that follows reads as expected.
            if (!HasSave(dataDir)) EngineLog.Notice($"No save found in {dataDir}: a new game starts.");
            engine.Scenes.LoadScene(GameContent.BootScene);
            if (options.AutoTap) new SceneObject(engine, "AutoTap").AddComponent<AutoTap>();
            Velmo.Core.DeveloperKeys.DevMode = options.Dev;
            if (options.Bot)
            {
                new SceneObject(engine, "Bot").AddComponent<Bot>();
                if (!options.AutoTap) EngineLog.Notice("The bot plays.");
            }
            if (options.Report is not null) new SceneObject(engine, "BalanceRecorder").AddComponent<BalanceRecorder>();
            if (crash.PreviousReport is { } report)
                StartNotice.Show(engine, "The last run stopped on an error.", $"A crash report is beside the save: {Path.GetFileName(report)}");
            EngineLog.Notice("Save file: " + Path.Combine(dataDir, "data.json"));
            var timing = new BootTiming();
            EventManager.StartListening("PlayStart", timing.OnPlayStart);
            return new Booted(engine, timing);
        }
        catch
        {
            engine.Dispose();
            throw;
        }
    }

    private static bool HasSave(string dataDir)
    {
        var save = Path.Combine(dataDir, "data.json");
        return File.Exists(save) || File.Exists(save + ".bak");
    }

    /// <summary>Frames until the run ends, then the save and the state line; a crash ends it through <paramref name="crash"/>.</summary>
    private static int Play(Booted game, WindowHost? window, HostOptions options, CrashGuard crash)
    {
        using var stop = new StopSignals();
        void BeforeFrame()
        {
            game.Timing.BeforeFrame();
            crash.BeforeFrame();
        }
        int exitCode;
        try
        {
            exitCode = window is null
                ? RunHeadless(game.Engine, options, stop, BeforeFrame)
                : window.Run(game.Engine, options, stop, BeforeFrame);
        }
        catch (Exception e) when (!Debugger.IsAttached)
        {
            // Escaped the frame: the engine's state is suspect, so only the save, the report and one line.
            crash.Crashed(e);
            return CrashGuard.CrashExitCode;
        }

        // A clean exit saves first, but only a record that was loaded from the save.
        if (PlayerData.Instance is { IsLoaded: true } player)
        {
            player.SaveData();
            if (player.SaveFailed)
            {
                EngineLog.Error($"Progress could not be saved to {PlayerData.SavePath} ({player.SaveProblem}); this session's progress since the last good save is lost.");
                if (exitCode == 0) exitCode = ProgressNotSaved;
            }
        }
        if (options.PrintState) Console.Out.WriteLine(StateLine());
        if (options.Report is { } report && game.Engine.FindFirst<BalanceRecorder>() is { } recorder
            && !Report.BalanceReport.Write(report, recorder) && exitCode == 0) exitCode = 1;
        return exitCode;
    }

    /// <summary>The loop without a window: fixed 1/60 s frames as fast as possible when bounded, else real time.</summary>
    private static int RunHeadless(VelmoEngine engine, HostOptions options, StopSignals stop, Action beforeFrame)
    {
        var bounded = options.Frames is not null || options.Seconds is not null;
        if (!bounded) EngineLog.Notice("Running headless in real time; Ctrl+C ends the game.");
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!stop.Requested && !BoundReached(engine, options))
        {
            beforeFrame();
            if (bounded)
            {
                engine.Step(FrameTime);
                continue;
            }
            // Real time: step by the time that passed, at most 60 frames a second.
            var now = clock.Elapsed;
            engine.Step((float)Math.Min(0.25, (now - last).TotalSeconds));
            last = now;
            var wait = TimeSpan.FromSeconds(FrameTime) - (clock.Elapsed - now);
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        return 0;
    }

    /// <summary>Whether --frames or --seconds says the run is over.</summary>
    public static bool BoundReached(VelmoEngine engine, HostOptions options)
    {
        if (options.Frames is { } n && engine.Time.FrameCount >= n) return true;
        return options.Seconds is { } s && engine.Time.GameTime + 1e-9 >= s;
    }

    /// <summary>{"state":..., "data": the save record, "ladders": {id: level}}.</summary>
    public static string StateLine()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("state", (GameManager.Instance?.m_State ?? GameManager.State.Initializing).ToString());
            w.WritePropertyName("data");
            w.WriteRawValue(PlayerData.Instance?.ToJson() ?? "null");
            w.WriteStartObject("ladders");
            if (Velmo.Data.Remote.RemoteVariables.Instance is { } remote)
                foreach (var ladder in remote.m_IncrementalData.m_List)
                    w.WriteNumber(ladder.m_Id, ladder.m_CurrentValueIndex);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>How long the first "PlayStart" took from the process start, and how much of it came before the first frame.</summary>
    private sealed class BootTiming
    {
        private TimeSpan? _firstFrame;
        private bool _done;

        public void BeforeFrame() => _firstFrame ??= SinceStart();

        public void OnPlayStart(Dictionary<string, object> _)
        {
            if (_done) return;
            _done = true;
            var total = SinceStart();
            var before = _firstFrame ?? total;
            EngineLog.Notice(FormattableString.Invariant(
                $"Boot: first PlayStart {total.TotalMilliseconds:F0} ms after the process started ({before.TotalMilliseconds:F0} ms before the first frame)."));
        }

        private static TimeSpan SinceStart() => DateTime.Now - Process.GetCurrentProcess().StartTime;
    }
}
