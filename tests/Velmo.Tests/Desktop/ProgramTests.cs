/*
 * Runs the desktop command line inside the test process through DesktopCommandLine.Run and judges
 * it by its exit code, its console text and the files it leaves in the data folder. Tests that
 * boot the game get a fresh temporary folder and delete it in a finally block. Console.Out and
 * XDG_DATA_HOME belong to the whole process, so a test that replaces one restores it in a finally
 * block before asserting on the captured text. That shared state is also why the class joins the
 * ProcessWide collection, whose tests xunit does not run in parallel with one another.
 */
using Velmo.Desktop;
using Velmo.Engine;

namespace Velmo.Tests.Desktop;

[Collection(ProcessWide.Name)]
public class ProgramTests
{
    [Fact]
    public void A_run_creates_the_save_in_the_data_folder_and_a_second_run_loads_it()
    {
        // Guards against the program ignoring --data-dir or failing to create or reread its save.
        var dir = Directory.CreateTempSubdirectory("velmo-run-").FullName;
        try
        {
            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir, "--headless", "--frames", "3"]));
            var save = Path.Combine(dir, "data.json");
            // Pins only the start of the file, the first field at 0, so fields further on can
            // change without touching this test.
            Assert.StartsWith("{\"m_CurrentLevelIndex\":0,", File.ReadAllText(save), StringComparison.Ordinal);
            var log = File.ReadAllText(Path.Combine(dir, "velmo.log"));
            Assert.Contains("Save file: " + save, log, StringComparison.Ordinal);

            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir, "--headless", "--frames", "1"]));
            Assert.Contains(" Player Data Loaded " + save, File.ReadAllText(Path.Combine(dir, "velmo.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_headless_auto_tap_run_reaches_play_and_prints_its_state()
    {
        // Guards against the headless boot stalling before play, or the state line not matching the save.
        var dir = Directory.CreateTempSubdirectory("velmo-run-").FullName;
        var output = new StringWriter();
        var original = Console.Out;
        try
        {
            Console.SetOut(output);
            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir, "--headless", "--auto-tap", "--seconds", "3", "--print-state"]));
        }
        finally
        {
            Console.SetOut(original);
        }
        try
        {
            // Trim removes the final line break, so the last element after the split is the state
            // line and not an empty string.
            var line = output.ToString().Trim().Split('\n')[^1];
            using var doc = System.Text.Json.JsonDocument.Parse(line);
            Assert.Equal("Playing", doc.RootElement.GetProperty("state").GetString());
            // GetRawText returns the JSON exactly as printed, so spacing and field order must
            // match the file too, not just the values.
            Assert.Equal(File.ReadAllText(Path.Combine(dir, "data.json")), doc.RootElement.GetProperty("data").GetRawText());
            Assert.Equal(0, doc.RootElement.GetProperty("ladders").GetProperty("AddCar").GetInt32());
            Assert.Contains("\"level\":1", File.ReadAllText(Path.Combine(dir, "analytics.jsonl")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Unknown_options_are_refused()
    {
        // Guards against a mistyped option being ignored silently.
        Assert.NotEqual(0, DesktopCommandLine.Run(["--no-such-option"]));
    }

    [Fact]
    public void Version_names_the_version_and_the_save_folder_and_starts_no_game()
    {
        // Guards against a --version that a player cannot send with a support request, or that boots the game.
        var dir = Path.Combine(Path.GetTempPath(), "velmo-version-" + Guid.NewGuid().ToString("N"));
        var output = new StringWriter();
        var original = Console.Out;
        try
        {
            Console.SetOut(output);
            Assert.Equal(0, DesktopCommandLine.Run(["--version", "--data-dir", dir]));
        }
        finally
        {
            Console.SetOut(original);
        }
        // The whole list is compared, so a third line of output fails too; TrimEntries drops the
        // carriage return of Windows line ends.
        Assert.Equal(["velmo-road " + CrashGuard.Version, "Save folder: " + dir], output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.False(Directory.Exists(dir));
    }

    [Theory]
    [InlineData("/srv/xdg", "/srv/xdg/velmo-road")]
    [InlineData("relative/xdg", null)]
    [InlineData("", null)]
    public void Without_data_dir_the_save_folder_is_the_programs_own_in_the_users_data_folder(string xdg, string? expected)
    {
        // Guards against the game's folder name living in the engine, or a relative XDG_DATA_HOME being trusted.
        var home = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "velmo-road");
        // May be null when the variable was not set; setting it back to null removes it again.
        var original = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var output = new StringWriter();
        var console = Console.Out;
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Console.SetOut(output);
            Assert.Equal(0, DesktopCommandLine.Run(["--version"]));
            // A null expectation stands for the folder under home: "relative/xdg" must give that,
            // while "/srv/xdg" gives "/srv/xdg/velmo-road".
            Assert.Equal(expected ?? home, PersistentData.DefaultFolder(GameHost.AppFolder));
        }
        finally
        {
            Console.SetOut(console);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", original);
        }
        Assert.Contains("Save folder: " + (expected ?? home), output.ToString(), StringComparison.Ordinal);
    }
}
