using Velmo.Desktop;

namespace Velmo.Tests.Desktop;

public class ProgramTests
{
    [Fact]
    public void A_run_creates_the_save_in_the_data_folder_and_a_second_run_loads_it()
    {
        // Guards against the program ignoring --data-dir or failing to create or reread its save.
        var dir = Directory.CreateTempSubdirectory("velmo-run-").FullName;
        try
        {
            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir, "--frames", "3"]));
            var save = Path.Combine(dir, "data.json");
            Assert.StartsWith("{\"m_CurrentLevelIndex\":0,", File.ReadAllText(save), StringComparison.Ordinal);
            var log = File.ReadAllText(Path.Combine(dir, "velmo.log"));
            Assert.Contains("Save file: " + save, log, StringComparison.Ordinal);

            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir]));
            Assert.Contains(" Player Data Loaded " + save, File.ReadAllText(Path.Combine(dir, "velmo.log")), StringComparison.Ordinal);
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
}
