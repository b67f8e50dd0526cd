/*
 * Runs DesktopCommandLine.Run inside the test process and judges it by its exit code, its error
 * text and the files it leaves behind. A table of bad arguments feeds one theory, the folder tests
 * play a few headless frames in temporary folders that are deleted afterwards, and the last test
 * holds the --help text and the key bindings against README.md. The console and the process-wide
 * log capture are shared by the whole process, so the class belongs to the ProcessWide collection.
 */
using Velmo.Desktop;
using Velmo.Engine;

namespace Velmo.Tests.Desktop;

[Collection(ProcessWide.Name)]
public class CommandLineTests
{
    /// <summary>
    /// Each row pairs the arguments that follow --headless with a piece of the error line they must
    /// cause. The piece is matched as a substring, so it may stop short: the --screenshot row asks
    /// only for the option's name. Among the numbers, 99999999999 is beyond a 32-bit int, 1e400 is
    /// beyond a double, and NaN and Infinity are texts that a double parser can accept.
    /// </summary>
    public static TheoryData<string[], string> BadOptions => new()
    {
        { ["--frames", "abc"], "--frames takes a whole number of frames" },
        { ["--frames", "1e9"], "--frames takes a whole number of frames" },
        { ["--frames", "99999999999"], "--frames takes a whole number of frames" },
        { ["--frames", "-1"], "--frames takes a whole number of frames" },
        { ["--frames"], "--frames needs a value" },
        { ["--frames", "3", "--frames", "4"], "--frames is given more than once" },
        { ["--seconds", "abc"], "--seconds takes a number of seconds" },
        { ["--seconds", "1e400"], "--seconds takes a number of seconds" },
        { ["--seconds", "Infinity"], "--seconds takes a number of seconds" },
        { ["--seconds", "NaN"], "--seconds takes a number of seconds" },
        { ["--minutes", "1e9"], "--minutes takes a number of minutes" },
        { ["--minutes", "NaN"], "--minutes takes a number of minutes" },
        { ["--minutes", "-1"], "--minutes takes a number of minutes" },
        { ["--hours", "0"], "--hours takes a number of hours" },
        { ["--seed", "many"], "--seed takes a whole number" },
        { ["--data-dir", "/proc"], "--data-dir takes a folder of your own" },
        { ["--data-dir", "/proc/self"], "--data-dir takes a folder of your own" },
        { ["--data-dir", ""], "--data-dir takes a folder of your own for the save, the log and analytics; '' is not one" },
        { ["--data-dir", "  "], "--data-dir takes a folder of your own" },
        { ["--report", "", "--hours", "1"], "--report takes a folder for the balancing report; '' is not one" },
        { ["--screenshot", ""], "--screenshot" },
        { ["--report", "/tmp/velmo-report", "--hours", "abc"], "--hours takes a number of hours" },
        { ["--remote-config", ""], "--remote-config takes an existing JSON file; '' is not one" },
        { ["--remote-config", "/no/such/remote-config.json"], "--remote-config takes an existing JSON file; /no/such/remote-config.json does not exist" },
        { ["--remote-config", "/tmp"], "--remote-config takes an existing JSON file; /tmp is a folder" },
        { ["--ads", "maybe"], "--ads takes on, off, unavailable or fail" },
        { ["--bot", "lazy"], "--bot takes keen, human or human-no-ads" },
        { ["--window", "wide"], "--window takes WxH" },
        { ["--no-such-option"], "Unknown option or value '--no-such-option'" },
        { ["stray"], "Unknown option or value 'stray'" },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void A_bad_value_gets_one_line_naming_the_option_and_what_it_accepts_and_exit_code_2(string[] args, string line)
    {
        // Guards against a stack trace and exit 134, a run that never ends, or a bad value ignored without a word.
        var errors = new StringWriter();
        // The errors go to the writer passed in, so the console need not be redirected here.
        Assert.Equal(DesktopCommandLine.BadCommandLine, DesktopCommandLine.Run(["--headless", .. args], errors));
        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var only = Assert.Single(lines);
        Assert.Contains(line, only, StringComparison.Ordinal);
        // Splitting on '\n' leaves a '\r' at the end of the line on Windows; TrimEnd takes it off
        // before the ending is compared.
        Assert.EndsWith("(--help lists the options)", only.TrimEnd(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_data_folder_in_use_by_another_game_is_refused_in_one_line_and_left_untouched()
    {
        // Guards against two games on one folder writing their sessions over each other.
        var dir = Directory.CreateTempSubdirectory("velmo-lock-").FullName;
        // Opened before the runs, so that it catches the refusal line of a game whose engine this
        // test never sees.
        using var lines = LogCapture.ProcessWide();
        try
        {
            using (var held = FolderLock.TryTake(dir, out _))
            {
                Assert.NotNull(held);
                // The lock refuses a second taker in the same process too, which is what lets this
                // test play both games by itself.
                Assert.Null(FolderLock.TryTake(dir, out _));
                Assert.Equal(GameHost.AlreadyRunning, DesktopCommandLine.Run(["--data-dir", dir, "--headless", "--frames", "3"]));
                // The folder must be quite empty: the refused run wrote no save and no log, and
                // the held lock puts no entry in it either.
                Assert.Empty(Directory.GetFileSystemEntries(dir));
                Assert.Single(lines.Snapshot(), l => l.Message.Contains("already running with the data folder " + dir, StringComparison.Ordinal));
            }
            // Let go at the end of the run (here: the hold's end), the folder plays again.
            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir, "--headless", "--frames", "3"]));
            // The save shows that this run really played in the folder, which exit code 0 alone
            // would not.
            Assert.True(File.Exists(Path.Combine(dir, "data.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_folder_named_like_the_log_costs_the_log_file_not_the_game()
    {
        // Guards against an unhandled exception at start when velmo.log cannot be opened.
        var dir = Directory.CreateTempSubdirectory("velmo-log-").FullName;
        try
        {
            // A folder under the log's name makes opening it as a file fail whatever the user's
            // rights are, so the test needs no permission changes.
            Directory.CreateDirectory(Path.Combine(dir, "velmo.log"));
            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir, "--headless", "--frames", "3"]));
            Assert.True(File.Exists(Path.Combine(dir, "data.json")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_readme_names_every_option_help_lists_and_every_key_a_player_has()
    {
        // Guards against an option or a key the player can only find by reading the code.
        var output = new StringWriter();
        var original = Console.Out;
        try
        {
            // The help goes to Console.Out, so it is caught here and put back in the finally
            // block; otherwise later tests would write into this writer.
            Console.SetOut(output);
            Assert.Equal(0, DesktopCommandLine.Run(["--help"]));
        }
        finally
        {
            Console.SetOut(original);
        }
        // Takes the long name at the start of an indented line, after any short forms: "  -x,
        // --some-option N" yields --some-option. Options mentioned inside a description are passed
        // over, and --help itself need not be in the readme.
        var options = System.Text.RegularExpressions.Regex.Matches(output.ToString(), @"^\s+(?:-\S+, )*(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(o => o != "--help").ToList();
        // Assert.All passes on an empty list, so one known option proves that the pattern still
        // matches the help's layout.
        Assert.Contains("--mute-in-background", options);

        // Climbs from the test binaries to the folder that holds Velmo.slnx; dir becomes null if
        // the root is passed without finding it.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Velmo.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md"));
        // The backtick before the name asks for the start of a code span. There is none after it,
        // so an option written together with its value also counts.
        Assert.All(options, o => Assert.Contains("`" + o, readme, StringComparison.Ordinal));

        // The first cells of the key table: "| Space |", "| 1, 2, 3, 4 |", ...
        var keyCells = readme.Split('\n').SkipWhile(l => !l.StartsWith("| key |", StringComparison.Ordinal)).Skip(2)
            .TakeWhile(l => l.StartsWith('|')).Select(l => l.Split('|')[1]).ToList();
        // Space and F11 are added to the bound keys by hand. Digit keys lose their prefix, so
        // Alpha1 is looked up as 1, the way the table writes it.
        var names = Velmo.Content.PlayerKeys.Bindings.Select(b => b.Key).Append(Key.Space).Append(Key.F11)
            .Select(k => k.ToString().Replace("Alpha", "", StringComparison.Ordinal));
        // Cells are cut at commas and spaces and compared piece by piece, so 1 is found in "1, 2,
        // 3, 4" but not in "F11".
        Assert.All(names, n => Assert.Contains(keyCells, c => c.Split(',', ' ').Contains(n)));
    }
}
