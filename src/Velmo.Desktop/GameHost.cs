using System.Diagnostics;
using Velmo.Content;
using Velmo.Desktop.Window;
using Velmo.Engine;

namespace Velmo.Desktop;

/// <summary>
/// The host: builds the log, has the content boot its session (the engine and the game), then loops
/// (step, then draw) until a bound, a signal or the window ends it, and ends with the session's save.
/// The window loop lives in <see cref="WindowHost"/>; --headless runs the same steps without drawing.
/// </summary>
public static class GameHost
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The program's folder in the platform's per-user data folder, unless --data-dir names another.</summary>
    public const string AppFolder = "velmo-road";

    /// <summary>Exit code when another game holds the data folder.</summary>
    public const int AlreadyRunning = 1;

    /// <summary>Exit code when the game ran but its last save failed: the progress on disk is older than the session.</summary>
    public const int ProgressNotSaved = 3;

    /// <summary>Exit code when the X display went away under the game; the progress was saved.</summary>
    public const int DisplayLost = 4;

    public static int Run(HostOptions options)
    {
        // The console shows the host's few lines and warnings; --verbose mirrors the whole log (analytics, traces).
        var console = new ConsoleLogSink(options.Verbose ? LogKind.Info : LogKind.Notice);
        EngineLog.AddSink(console);
        // Asking the X server for a display takes a few milliseconds; it is asked while the data folder is set up.
        var probe = options.Headless ? null : Task.Run(() => (WindowHost.HasDisplay(out var why), why));
        try
        {
            var dataDir = options.DataDir ?? PersistentData.DefaultFolder(AppFolder);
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
                return RunGame(options, dataDir, crash, () => Boot(options, dataDir, crash), probe);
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

    /// <summary>Boots with <paramref name="boot"/> and plays; an error outside the frames (at boot, at the end) ends the run as a crash in a frame does.</summary>
    internal static int RunGame(HostOptions options, string dataDir, CrashGuard crash, Func<IGameSession> boot, Task<(bool Found, string Problem)>? probe = null)
    {
        try
        {
            return BootAndPlay(options, dataDir, crash, boot, probe);
        }
        catch (Exception e) when (!Debugger.IsAttached)
        {
            // No frame of this run is half done: the save on disk is the last one written, before or at the end of the run.
            crash.Crashed(e, () => "Your last save is kept.");
            return CrashGuard.CrashExitCode;
        }
    }

    private static int BootAndPlay(HostOptions options, string dataDir, CrashGuard crash, Func<IGameSession> boot, Task<(bool Found, string Problem)>? probe)
    {
        if (options.Headless)
        {
            using var game = boot();
            return Play(game, window: null, options, crash);
        }
        // A machine without a display hears so at once, before anything boots.
        var (found, problem) = probe?.GetAwaiter().GetResult() ?? (WindowHost.HasDisplay(out var why), why);
        if (!found)
        {
            EngineLog.Error(problem);
            return 1;
        }
        // Creating the window and booting the game each take a while and neither needs the other, so
        // the game boots on a worker meanwhile. The worker is done before the first frame; from then
        // on the engine lives on this thread alone, as always.
        var booting = Task.Run(boot);
        var window = WindowHost.Open(options, out problem, dataDir, displayChecked: true);
        IGameSession booted;
        try
        {
            booted = booting.GetAwaiter().GetResult();
        }
        catch
        {
            window?.Dispose();
            throw;
        }
        using (booted)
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

    /// <summary>The content's session: the engine with the content registered and the boot scene loaded, before its first frame.</summary>
    private static GameSession Boot(HostOptions options, string dataDir, CrashGuard crash) => GameSession.Boot(
        new EngineOptions { PersistentDataPath = dataDir, Seed = options.Seed },
        new SessionOptions
        {
            Platform = new PlatformOptions { RemoteConfigPath = options.RemoteConfig, AdsMode = options.Ads },
            Production = options.Production,
            Dev = options.Dev,
            AutoTap = options.AutoTap,
            Bot = options.Bot,
            BotProfile = options.BotProfile,
            Record = options.Report is not null,
            StartNotice = crash.PreviousReport is { } report
                ? ("The last run stopped on an error.", $"A crash report is beside the save: {Path.GetFileName(report)}")
                : null,
        });

    /// <summary>Frames until the run ends, then the save and the state line; a crash ends it through <paramref name="crash"/>.</summary>
    internal static int Play(IGameSession game, WindowHost? window, HostOptions options, CrashGuard crash)
    {
        using var stop = new StopSignals();
        var engine = game.Engine;
        int exitCode;
        bool? saved = null;
        // A display that goes away ends the process inside an X call: the save is made there.
        if (window is not null)
            XDisplayGuard.OnLost(() =>
            {
                saved ??= game.SaveAtExit();
                game.Dispose();
                return saved.Value ? DisplayLost : ProgressNotSaved;
            });
        try
        {
            exitCode = window is null
                ? RunHeadless(engine, options, stop, game.BeforeFrame)
                : window.Run(engine, options, stop, game.BeforeFrame);
        }
        catch (Exception e) when (!Debugger.IsAttached)
        {
            // Escaped the frame: the engine's state is suspect, so only the save, the report and one line.
            // A display lost after this must not save that state again over the crash's own save.
            if (window is not null) XDisplayGuard.OnLost(() => CrashGuard.CrashExitCode);
            crash.Crashed(e, game.SaveAfterCrash);
            return CrashGuard.CrashExitCode;
        }

        saved = game.SaveAtExit();
        if (!saved.Value && exitCode == 0) exitCode = ProgressNotSaved;
        if (options.PrintState)
        {
            // A reader that went away (a closed pipe) must not turn a saved, finished run into a crash.
            try { Console.Out.WriteLine(game.StateLine()); }
            catch (IOException) { }
        }
        if (options.Report is { } report && engine.FindFirst<BalanceRecorder>() is { } recorder
            && !Report.BalanceReport.Write(report, recorder) && exitCode == 0) exitCode = 1;
        return exitCode;
    }

    /// <summary>The loop without a window: fixed frames as fast as possible when bounded, else real time.</summary>
    internal static int RunHeadless(VelmoEngine engine, HostOptions options, StopSignals stop, Action beforeFrame)
    {
        var bounded = options.Frames is not null || options.Seconds is not null;
        if (!bounded) EngineLog.Notice("Running headless in real time; Ctrl+C ends the game.");
        new HeadlessRunner(engine, FrameTime).Run(() => stop.Requested || BoundReached(engine, options), beforeFrame, realTime: !bounded);
        return 0;
    }

    /// <summary>Whether --frames or --seconds says the run is over.</summary>
    public static bool BoundReached(VelmoEngine engine, HostOptions options)
    {
        if (options.Frames is { } n && engine.Time.FrameCount >= n) return true;
        return options.Seconds is { } s && engine.Time.GameTime + 1e-9 >= s;
    }
}
