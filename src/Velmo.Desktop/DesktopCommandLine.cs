using System.CommandLine;
using Velmo.Data;

namespace Velmo.Desktop;

/// <summary>The program's options; parsing, --help and --version come from System.CommandLine.</summary>
public static class DesktopCommandLine
{
    public static int Run(string[] args)
    {
        var dataDir = new Option<DirectoryInfo?>("--data-dir")
        {
            Description = "Folder for the save, the log and analytics (default: $XDG_DATA_HOME/velmo-road or ~/.local/share/velmo-road)",
        };
        var headless = new Option<bool>("--headless") { Description = "Run the game without a window (tests, benchmarks, machines without a display)" };
        var frames = new Option<int?>("--frames") { Description = "Quit after this many frames (headless: 1/60 s frames as fast as the machine allows)" };
        var seconds = new Option<double?>("--seconds") { Description = "Quit after this many seconds of game time" };
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 12345 };
        var autoTap = new Option<bool>("--auto-tap") { Description = "Tap to play and act for the player" };
        var bot = new Option<bool>("--bot") { Description = "A keen player taps, buys, merges and takes offers (with --minutes N it plays N minutes of game time, then prints its state)" };
        var minutes = new Option<double?>("--minutes") { Description = "Quit after this many minutes of game time" };
        var hours = new Option<double?>("--hours") { Description = "Quit after this many hours of game time" };
        var report = new Option<DirectoryInfo?>("--report") { Description = "Write the balancing report (CSV per game minute and PNG plots) into this folder at the end; the bot plays (with --headless and --hours N)" };
        var ads = new Option<Velmo.Engine.AdsMode>("--ads") { Description = "What the ads do: on, off (no ads; offers are granted at once), unavailable, fail", DefaultValueFactory = _ => Velmo.Engine.AdsMode.On };
        var dev = new Option<bool>("--dev") { Description = "Developer keys: D adds a car, S next road layout, R previous, A finish line, C +1000 coins" };
        var printState = new Option<bool>("--print-state") { Description = "At exit, print the flow state, the save record and the upgrade levels as one JSON line" };
        var remoteConfig = new Option<FileInfo?>("--remote-config") { Description = "Remote configuration file (default: remote-config.json in the data folder)" };
        var production = new Option<ProductionType?>("--production") { Description = "Production stage: Prototype, SoftLaunch or Launch (default: the packaged one)" };
        var window = new Option<string?>("--window")
        {
            Description = $"The window's size in pixels, WxH (default {HostOptions.DefaultWindowWidth}x{HostOptions.DefaultWindowHeight})",
        };
        var verbose = new Option<bool>("--verbose") { Description = "Mirror the whole log on the console (analytics events, traces), not only the few lines for a player" };
        var mute = new Option<OnOff?>("--mute-in-background") { Description = "on: silence while the window is in the background (the game plays on); off: never. Remembered (default off)" };
        var screenshot = new Option<FileInfo?>("--screenshot") { Description = "Save the last frame as a PNG file before quitting" };

        frames.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<int?>() is < 0) r.AddError("--frames must be 0 or more.");
        });
        seconds.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double?>() is { } s && !(s >= 0)) r.AddError("--seconds must be 0 or more.");
        });

        window.Validators.Add(r =>
        {
            if (!HostOptions.TryParseWindowSize(r.GetValueOrDefault<string?>(), out _, out _))
                r.AddError("--window takes WxH, each side 100 to 8192 pixels (for example 540x960).");
        });

        var root = new RootCommand("Velmo Road: cars drive laps, earn coins at finish lines, and merge into faster cars.")
        {
            dataDir, headless, frames, seconds, minutes, hours, report, seed, autoTap, bot, ads, dev, printState, remoteConfig, production, window, mute, screenshot, verbose,
        };
        // --version also says where the save lives, which a player asked for support needs.
        foreach (var option in root.Options)
            if (option is VersionOption version) version.Action = new PrintVersion(() => root.Parse(args).GetValue(dataDir)?.FullName);
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetValue(screenshot) is not null)
                r.AddError("--screenshot needs the window; drop --headless.");
        });
        hours.Validators.Add(r =>
        {
            if (r.GetValueOrDefault<double?>() is { } h && !(h > 0 && h <= 1000)) r.AddError("--hours must be more than 0 and at most 1000.");
        });
        root.Validators.Add(r =>
        {
            // A report is written when the run ends, so the run must have an end.
            if (r.GetValue(report) is not null && r.GetValue(hours) is null && r.GetValue(minutes) is null && r.GetValue(seconds) is null && r.GetValue(frames) is null)
                r.AddError("--report needs the run's length: --hours N (or --minutes, --seconds, --frames).");
        });
        root.SetAction(parse =>
        {
            if (!HostOptions.TryParseWindowSize(parse.GetValue(window), out var width, out var height))
                (width, height) = (HostOptions.DefaultWindowWidth, HostOptions.DefaultWindowHeight);
            return GameHost.Run(new HostOptions
            {
                DataDir = parse.GetValue(dataDir)?.FullName,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seconds = parse.GetValue(hours) is { } h ? h * 3600.0 : parse.GetValue(minutes) is { } m ? m * 60.0 : parse.GetValue(seconds),
                Seed = parse.GetValue(seed),
                AutoTap = parse.GetValue(autoTap),
                Dev = parse.GetValue(dev),
                Bot = parse.GetValue(bot) || parse.GetValue(report) is not null,
                Report = parse.GetValue(report)?.FullName,
                Ads = parse.GetValue(ads),
                PrintState = parse.GetValue(printState) || (parse.GetValue(bot) && parse.GetValue(minutes) is not null),
                RemoteConfig = parse.GetValue(remoteConfig)?.FullName,
                Production = parse.GetValue(production),
                WindowWidth = width,
                WindowHeight = height,
                WindowSizeGiven = parse.GetValue(window) is not null,
                MuteInBackground = parse.GetValue(mute) is { } m2 ? m2 == OnOff.On : null,
                Screenshot = parse.GetValue(screenshot)?.FullName,
                Verbose = parse.GetValue(verbose),
            });
        });
        return root.Parse(args).Invoke();
    }

    public enum OnOff { On, Off }

    private sealed class PrintVersion(Func<string?> dataDir) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            var folder = dataDir() ?? Velmo.Engine.PersistentData.DefaultFolder();
            parseResult.InvocationConfiguration.Output.WriteLine($"velmo-road {CrashGuard.Version}");
            parseResult.InvocationConfiguration.Output.WriteLine("Save folder: " + folder);
            return 0;
        }
    }
}
