/*
 * Declares every option the program takes, parses the arguments and turns them into a HostOptions
 * for GameHost.Run. Option parsers and validators only record errors on the parse result, and
 * nothing starts until Run has looked at them. With no errors, or when help or version was asked
 * for, the result's own action runs; otherwise ErrorLines boils the errors down to one line per
 * problem. The Accepts table supplies the wording for those lines, keyed by option name, so an
 * option that uses it must have its exact name there.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text.RegularExpressions;
using Velmo.Data;

namespace Velmo.Desktop;

/// <summary>The program's options; parsing, --help and --version come from System.CommandLine.</summary>
public static partial class DesktopCommandLine
{
    /// <summary>The exit code of a command line the program cannot run: one line on standard error says why.</summary>
    public const int BadCommandLine = 2;

    /// <summary>The longest run a bound may ask for, in game seconds (as many as --hours allows).</summary>
    public const double MaxRunSeconds = 1000 * 3600.0;

    // What each option with a value accepts, for the one line a bad or missing value gets.
    private static readonly Dictionary<string, string> Accepts = new(StringComparer.Ordinal)
    {
        ["--frames"] = $"a whole number of frames from 0 to {MaxRunSeconds * 60:F0}",
        ["--seconds"] = $"a number of seconds of game time from 0 to {MaxRunSeconds:F0}",
        ["--minutes"] = $"a number of minutes of game time from 0 to {MaxRunSeconds / 60:F0}",
        ["--hours"] = "a number of hours of game time, more than 0 and at most 1000",
        ["--seed"] = "a whole number from -2147483648 to 2147483647",
        ["--data-dir"] = "a folder of your own for the save, the log and analytics",
        ["--remote-config"] = "an existing JSON file",
        ["--report"] = "a folder for the balancing report",
        ["--screenshot"] = "a PNG file name",
        ["--window"] = "WxH, each side 100 to 8192 pixels (for example 540x960)",
        ["--ads"] = "on, off, unavailable or fail",
        ["--bot"] = "keen, human or human-no-ads (alone: keen)",
        ["--production"] = "Prototype, SoftLaunch or Launch",
        ["--mute-in-background"] = "on or off",
    };

    /// <summary>
    /// The entry for a real run: problems go to standard error, while the other overload lets a
    /// caller capture them in a writer of its own.
    /// </summary>
    public static int Run(string[] args) => Run(args, Console.Error);

    /// <summary>Parses and runs; a bad command line gets one line per problem on <paramref name="errors"/> and exit code 2.</summary>
    public static int Run(string[] args, TextWriter errors)
    {
        // FullName is the absolute path, so the system-folder check also works for relative
        // arguments. The folder need not exist yet, since GameHost.Run creates it; only a file of
        // that name or a kernel folder is refused.
        var dataDir = PathOption("--data-dir", "Folder for the save, the log and analytics (default: $XDG_DATA_HOME/velmo-road or ~/.local/share/velmo-road)", static p => new DirectoryInfo(p),
            static dir => File.Exists(dir.FullName) ? $"{dir.FullName} is a file" : IsSystemFolder(dir.FullName) ? $"{dir.FullName} belongs to the system" : null);
        var headless = new Option<bool>("--headless") { Description = "Run the game without a window (tests, benchmarks, machines without a display)" };
        // The upper bound is 3,600,000 s * 60 = 216,000,000 frames, which fits the int that Whole
        // casts to.
        var frames = Whole("--frames", "Quit after this many frames (headless: 1/60 s frames as fast as the machine allows)", 0, (long)(MaxRunSeconds * 60));
        var seconds = Number("--seconds", "Quit after this many seconds of game time", 0, MaxRunSeconds, zeroAllowed: true);
        // The factory's 12345 serves a command line without --seed. The one after ?? only gives
        // the parser something to return once ParseWhole has recorded its error, and that error
        // keeps the game from starting.
        var seed = new Option<int>("--seed") { Description = "Seed of the game's random draws", DefaultValueFactory = _ => 12345, CustomParser = r => (int)(ParseWhole(r, int.MinValue, int.MaxValue) ?? 12345) };
        var autoTap = new Option<bool>("--auto-tap") { Description = "Tap to play and act for the player" };
        // ZeroOrOne lets --bot stand alone. It then has a result but no value, so code that asks
        // whether a bot was wanted must test for the result and not for the value.
        var bot = new Option<string?>("--bot")
        {
            Description = "A bot plays: keen (the default) taps, buys and takes offers at once; human taps in bursts, buys every few seconds and watches an ad at most every 2 minutes; human-no-ads never watches one (with --minutes N it plays N minutes of game time, then prints its state)",
            Arity = ArgumentArity.ZeroOrOne,
        };
        var minutes = Number("--minutes", "Quit after this many minutes of game time", 0, MaxRunSeconds / 60, zeroAllowed: true);
        // Zero hours is refused here, although --seconds, --minutes and --frames accept 0 as a run
        // that ends at once.
        var hours = Number("--hours", "Quit after this many hours of game time", 0, 1000, zeroAllowed: false);
        var report = PathOption("--report", "Write the balancing report (CSV per game minute and PNG plots) into this folder at the end; the bot plays (with --headless and --hours N)", static p => new DirectoryInfo(p));
        var ads = new Option<Velmo.Engine.AdsMode>("--ads") { Description = "What the ads do: on, off (no ads; offers are granted at once), unavailable, fail", DefaultValueFactory = _ => Velmo.Engine.AdsMode.On };
        var dev = new Option<bool>("--dev") { Description = "Developer keys: D adds a car, S next road layout, R previous, A finish line, C +1000 coins, N offers the next map, K stops the game on an error (to try the crash report)" };
        var printState = new Option<bool>("--print-state") { Description = "At exit, print the flow state, the save record and the upgrade levels as one JSON line" };
        // A missing configuration file is an error here, unlike a missing data folder, because the
        // program reads this file and does not create it.
        var remoteConfig = PathOption("--remote-config", "Remote configuration file (default: remote-config.json in the data folder)", static p => new FileInfo(p),
            static file => Directory.Exists(file.FullName) ? $"{file.FullName} is a folder" : !Velmo.Engine.GuardedFile.Exists(file.FullName) ? $"{file.FullName} does not exist" : null);
        var production = new Option<ProductionType?>("--production") { Description = "Production stage: Prototype, SoftLaunch or Launch (default: the packaged one)" };
        var window = new Option<string?>("--window")
        {
            Description = $"The window's size in pixels, WxH (default: as it was left; at first {HostOptions.DefaultWindowWidth}x{HostOptions.DefaultWindowHeight})",
        };
        var verbose = new Option<bool>("--verbose") { Description = "Mirror the whole log on the console (analytics events, traces), not only the few lines for a player" };
        var mute = new Option<OnOff?>("--mute-in-background") { Description = "on: silence while the window is in the background (the game plays on); off: never. Remembered (default off)" };
        var screenshot = PathOption("--screenshot", "Save the last frame as a PNG file before quitting", static p => new FileInfo(p));

        // A bare --bot has no token and passes. A name that BotProfile.Find does not know is
        // refused here, so the fallback to Keen in the action below serves only a missing name.
        bot.Validators.Add(r =>
        {
            if (r.Tokens.Count > 0 && Velmo.Content.BotProfile.Find(r.Tokens[0].Value) is null)
                r.AddError($"--bot takes {Accepts["--bot"]}; '{r.Tokens[0].Value}' is not one.");
        });
        // The message begins with "--window takes", the prefix by which ErrorLines recognises a
        // finished line and prints it unchanged.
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
            if (option is VersionOption version)
            {
                // The built-in version option is kept and only its text and action are replaced,
                // so its name and its precedence over errors stay the library's.
                version.Description = "Show the version and the save folder";
                // The folder is worked out by a second parse when the action runs, so a --data-dir
                // on the same command line is honoured. A refused one gives null, and PrintVersion
                // then names the default folder.
                version.Action = new PrintVersion(() => ValueOrNull(root.Parse(args), dataDir)?.FullName);
            }
        // Checks that span several options sit on the root command, where all results can be read.
        // Their errors belong to no single option, so ErrorLines passes the text through as it
        // stands.
        root.Validators.Add(r =>
        {
            if (r.GetValue(headless) && r.GetResult(screenshot) is not null)
                r.AddError("--screenshot needs the window; drop --headless.");
        });
        // Presence is tested rather than value, so --frames 0 counts as a length too.
        root.Validators.Add(r =>
        {
            // A report is written when the run ends, so the run must have an end.
            if (r.GetResult(report) is not null && r.GetResult(hours) is null && r.GetResult(minutes) is null && r.GetResult(seconds) is null && r.GetResult(frames) is null)
                r.AddError("--report needs the run's length: --hours N (or --minutes, --seconds, --frames).");
        });
        // Runs only when parsing left no errors, so each value read here has already passed its
        // parser and validators.
        root.SetAction(parse =>
        {
            // Without --window the text is null and the parse fails, which selects the default
            // size. The failed call has overwritten both out values, so both are set again.
            if (!HostOptions.TryParseWindowSize(parse.GetValue(window), out var width, out var height))
                (width, height) = (HostOptions.DefaultWindowWidth, HostOptions.DefaultWindowHeight);
            // GetResult also sees a bare --bot, for which GetValue gives null.
            var botAsked = parse.GetResult(bot) is not null;
            // The largest unit wins when several lengths are given: --hours 2 --minutes 30 yields
            // 7200 seconds. Frames is passed on separately, and GameHost.BoundReached ends the run
            // at whichever bound comes first. A report turns the bot on even without --bot, and
            // --bot with --minutes turns on the state line. A null MuteInBackground means the
            // option was absent and the remembered setting applies.
            return GameHost.Run(new HostOptions
            {
                DataDir = parse.GetValue(dataDir)?.FullName,
                Headless = parse.GetValue(headless),
                Frames = parse.GetValue(frames),
                Seconds = parse.GetValue(hours) is { } h ? h * 3600.0 : parse.GetValue(minutes) is { } m ? m * 60.0 : parse.GetValue(seconds),
                Seed = parse.GetValue(seed),
                AutoTap = parse.GetValue(autoTap),
                Dev = parse.GetValue(dev),
                Bot = botAsked || parse.GetValue(report) is not null,
                BotProfile = Velmo.Content.BotProfile.Find(parse.GetValue(bot)) ?? Velmo.Content.BotProfile.Keen,
                Report = parse.GetValue(report)?.FullName,
                Ads = parse.GetValue(ads),
                PrintState = parse.GetValue(printState) || (botAsked && parse.GetValue(minutes) is not null),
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
        // Parsing runs the option parsers and validators but no action, so the errors can be
        // inspected before anything starts.
        var parsed = root.Parse(args);
        // --help and --version answer even beside a bad value; anything else with an error runs nothing.
        if (parsed.Errors.Count == 0 || parsed.Action is not System.CommandLine.Invocation.ParseErrorAction) return parsed.Invoke();
        // Only the errors are written, in place of the library's own error output with its help
        // text.
        foreach (var line in ErrorLines(parsed)) errors.WriteLine(line);
        return BadCommandLine;
    }

    /// <summary>
    /// The option's value is matched against these member names, so renaming one changes what the
    /// command line accepts.
    /// </summary>
    public enum OnOff { On, Off }

    /// <summary>
    /// Takes a function instead of a folder because the action is attached before the arguments are
    /// parsed; the folder is looked up only when the version is printed.
    /// </summary>
    private sealed class PrintVersion(Func<string?> dataDir) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            // Uses the same fallback as GameHost.Run, so the folder shown is the one a game
            // started with the same arguments would use.
            var folder = dataDir() ?? Velmo.Engine.PersistentData.DefaultFolder(GameHost.AppFolder);
            // Writes to the invocation's configured output rather than straight to Console, so
            // output redirected through the configuration is respected.
            parseResult.InvocationConfiguration.Output.WriteLine($"velmo-road {CrashGuard.Version}");
            parseResult.InvocationConfiguration.Output.WriteLine("Save folder: " + folder);
            return 0;
        }
    }

    /// <summary>One line per bad option or stray word, naming it and what it accepts; --help is named once.</summary>
    private static List<string> ErrorLines(ParseResult parsed)
    {
        // Lines keep the order of the parser's errors, and for each key the first error wins.
        var lines = new List<string>();
        // One mistake can raise several errors, for instance from a parser and from a validator;
        // the option name or the quoted word identifies them as the same problem.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var error in parsed.Errors)
        {
            string key, line;
            // Only options listed in Accepts take this branch. Stray words, flags without a value
            // and the root command's checks go to the other one.
            if (error.SymbolResult is OptionResult { Option.Name: var name } option && Accepts.TryGetValue(name, out var accepts))
            {
                key = name;
                // The order matters: a message already in the house form is kept, then a missing
                // value, then a repeated option, and only then is the single token quoted, so
                // Tokens[0] exists when it is read.
                if (error.Message.StartsWith(name + " takes", StringComparison.Ordinal)) line = error.Message;
                else if (option.Tokens.Count == 0) line = $"{name} needs a value: {accepts}.";
                else if (option.Tokens.Count > 1) line = $"{name} is given more than once; it takes one value: {accepts}.";
                else line = $"{name} takes {accepts}; '{option.Tokens[0].Value}' is not one.";
            }
            else
            {
                // The first quoted word of the library's message is taken as the culprit: a
                // message quoting 'foo' becomes "Unknown option or value 'foo'." The root checks
                // quote nothing, so their whole text is kept, with line breaks flattened to hold
                // the one-line promise.
                var quoted = Quoted().Match(error.Message);
                key = quoted.Success ? quoted.Groups[1].Value : error.Message;
                line = quoted.Success ? $"Unknown option or value '{key}'." : error.Message.ReplaceLineEndings(" ");
            }
            if (seen.Add(key)) lines.Add(line);
        }
        // Added after the duplicates are gone, so the hint appears once, at the very end.
        if (lines.Count > 0) lines[^1] += " (--help lists the options)";
        return lines;
    }

    /// <summary>
    /// Captures the text between the first pair of single quotes, without the quotes; it may be
    /// empty.
    /// </summary>
    [GeneratedRegex("'([^']*)'")]
    private static partial Regex Quoted();

    // The kernel's own folders hold no files of a player's.
    private static bool IsSystemFolder(string path)
    {
        // The slash in the prefix test keeps the match to whole path segments: /dev and /dev/shm
        // are refused, /devel is not.
        foreach (var root in new[] { "/proc", "/sys", "/dev" })
            if (path == root || path.StartsWith(root + "/", StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// Absent and refused values are both null; a refused one also carries an error. The cast to
    /// int is unchecked, so min and max must lie within int's range.
    /// </summary>
    private static Option<int?> Whole(string name, string description, long min, long max) => new(name)
    {
        Description = description,
        CustomParser = r => ParseWhole(r, min, max) is { } v ? (int)v : null,
    };

    /// <summary>
    /// Shared by --frames, --seed and the like. It reads the option's name from the parent result,
    /// so it works only as the parser of an option, and that option needs an entry in Accepts.
    /// </summary>
    private static long? ParseWhole(ArgumentResult r, long min, long max)
    {
        var name = ((OptionResult)r.Parent!).Option.Name;
        var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // Parsing as long lets a number just outside int, such as 2147483648, be read and then
        // refused by the range. Text too big even for long fails the parse and gets the same line.
        // A leading sign is allowed; spaces, decimals and thousands separators are not.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max) return v;
        r.AddError($"{name} takes {Accepts[name]}; '{text}' is not one.");
        return null;
    }

    // Paths are read here rather than by the parser's own conversion, which throws on an empty one
    // (--data-dir "") instead of reporting it.
    // A path that exists but cannot be used (problem says why) is refused here too, in the same one line.
    private static Option<T?> PathOption<T>(string name, string description, Func<string, T> make, Func<T, string?>? problem = null) where T : FileSystemInfo => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            // Empty or blank text leaves path null and is refused below without calling make.
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            T? path = null;
            if (!string.IsNullOrWhiteSpace(text))
            {
                try
                {
                    path = make(text);
                }
                catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException)
                {
                    // Refused below, as an empty path is.
                }
            }
            // Three outcomes: no usable path, a path that problem objects to, or success. The
            // first two record an error and return null, so a caller never receives a refused path
            // as a value.
            if (path is null) r.AddError($"{name} takes {Accepts[name]}; '{text}' is not one.");
            else if (problem?.Invoke(path) is { } why) r.AddError($"{name} takes {Accepts[name]}; {why}.");
            else return path;
            return null;
        },
    };

    // The value of an option that may hold a bad one: reading a refused value throws.
    private static T? ValueOrNull<T>(ParseResult parsed, Option<T?> option) where T : class
        => parsed.GetResult(option) is { } result && result.Errors.Count() == 0 ? parsed.GetValue(option) : null;

    // Numbers are read here rather than by the parser's own conversion, so "abc", NaN, Infinity and
    // 1e400 each get the same one line instead of a crash or a run that never ends.
    private static Option<double?> Number(string name, string description, double min, double max, bool zeroAllowed) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            var text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // Float style accepts decimals and exponents, always with a point: 1.5 and 1e3 pass,
            // while 1,5 does not. For --hours 0 the range test holds because min is 0, and the
            // last condition refuses it.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)
                && v >= min && v <= max && (zeroAllowed || v > 0)) return v;
            r.AddError($"{name} takes {Accepts[name]}; '{text}' is not one.");
            return null;
        },
    };
}
