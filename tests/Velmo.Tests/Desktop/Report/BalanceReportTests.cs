/*
 * Plays headless bot runs through the command line and reads back the balancing report they write.
 * One test checks the shape of each table and plot, one checks when each bot profile passes the
 * first map, and one checks that a run without an end is refused. All of them go through Run,
 * which silences the shared console, so the class sits in the ProcessWide collection.
 */
using Velmo.Desktop;
using Velmo.Desktop.Report;

namespace Velmo.Tests.Desktop;

[Collection(ProcessWide.Name)]
public class BalanceReportTests
{
    /// <summary>
    /// Runs the command line with the console silenced and returns its exit code. Both writers are
    /// put back even if the run throws, since they belong to the whole process.
    /// </summary>
    private static int Run(params string[] args)
    {
        var original = Console.Out;
        var error = Console.Error;
        try
        {
            Console.SetOut(TextWriter.Null);
            Console.SetError(TextWriter.Null);
            return DesktopCommandLine.Run(args);
        }
        finally
        {
            Console.SetOut(original);
            Console.SetError(error);
        }
    }

    [Fact]
    public void A_short_bot_run_writes_one_row_per_game_minute_every_upgrade_and_the_plots()
    {
        // Guards against a report with missing minutes, shifted columns, lost upgrades or plots that were never drawn.
        var dir = Directory.CreateTempSubdirectory("velmo-report-").FullName;
        try
        {
            // The folder does not exist yet, so the run has to create it.
            var report = Path.Combine(dir, "report");
            Assert.Equal(0, Run("--headless", "--minutes", "3", "--report", report, "--data-dir", Path.Combine(dir, "data")));

            var minutes = File.ReadAllLines(Path.Combine(report, BalanceReport.MinutesFile));
            var header = minutes[0].Split(',');
            // Only the first five columns, the last three and the two groups between them are
            // pinned, so other columns may come and go in the middle.
            Assert.Equal(["minute", "level", "balance", "income_per_sec", "cars_level_1"], header[..5]);
            Assert.Equal(["ladder_AddCar", "ladder_Merge", "ladder_Income", "ladder_Path"], header.Where(h => h.StartsWith("ladder_")));
            Assert.Equal(["waiting_AddCar", "waiting_Merge", "waiting_Income", "waiting_Path"], header.Where(h => h.StartsWith("waiting_")));
            Assert.Equal(["rewarded_ads", "interstitials", "maps_passed"], header[^3..]);
            var rows = minutes[1..].Select(l => l.Split(',')).ToArray();
            // Three minutes give four rows, because minute 0 records the start.
            Assert.Equal(["0", "1", "2", "3"], rows.Select(r => r[0]));
            // A row with a cell too many or too few would shift the columns after it, and the
            // lookups by header name below would read the wrong values.
            Assert.All(rows, r => Assert.Equal(header.Length, r.Length));
            Assert.True(int.Parse(rows[^1][Array.IndexOf(header, "ladder_AddCar")]) > 0, "three minutes of keen play bought no car");
            // At minute 0 no time has passed, so nothing can have been waited for yet.
            Assert.Equal("0.0", rows[0][Array.IndexOf(header, "waiting_AddCar")]);

            var upgrades = File.ReadAllLines(Path.Combine(report, BalanceReport.UpgradesFile));
            Assert.Equal("seconds,minute,ladder,level,price,waited_seconds", upgrades[0]);
            Assert.Contains(upgrades[1..], u => u.Split(',')[2] == "AddCar");
            // The file uses a decimal point, so it is parsed with the invariant culture; a machine
            // set to decimal commas would misread it.
            Assert.All(upgrades[1..], u => Assert.True(double.Parse(u.Split(',')[5], System.Globalization.CultureInfo.InvariantCulture) >= 0));

            var summary = File.ReadAllText(Path.Combine(report, BalanceReport.SummaryFile));
            // The summary's count has to equal the last row of the minutes table, which ties the
            // two files together.
            Assert.Contains("| AddCar | " + rows[^1][Array.IndexOf(header, "ladder_AddCar")] + " |", summary);

            foreach (var plot in BalanceReport.PlotFiles)
            {
                var bytes = File.ReadAllBytes(Path.Combine(report, plot));
                // These are the first four bytes of the signature that opens a PNG file.
                Assert.True(bytes.AsSpan().StartsWith((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G']), plot + " is not a PNG");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    // profile, the first map passed no sooner and no later than these game minutes
    [InlineData("human", 8, 15)]
    [InlineData("keen", 5, 15)]
    public void The_first_map_takes_a_first_sitting_at_a_human_pace_and_five_minutes_even_for_the_keen_bot(string profile, int earliest, int latest)
    {
        // Guards against an economy tuned for the keen bot that a person cannot finish in a first sitting, or one the keen bot rushes through.
        var dir = Directory.CreateTempSubdirectory("velmo-report-").FullName;
        try
        {
            // The report goes one level down, in a folder named after the profile, because the
            // table and chart of the profiles are written to its parent.
            var report = Path.Combine(dir, "reports", profile);
            // The run lasts exactly as long as the latest minute allowed, so a bot that is too
            // slow shows up as no passing row at all.
            Assert.Equal(0, Run("--headless", "--bot", profile, "--minutes", latest.ToString(System.Globalization.CultureInfo.InvariantCulture), "--report", report, "--data-dir", Path.Combine(dir, "data")));
            Assert.StartsWith($"# Balancing run: {latest} game minutes, profile {profile}", File.ReadAllText(Path.Combine(report, BalanceReport.SummaryFile)));
            var minutes = File.ReadAllLines(Path.Combine(report, BalanceReport.MinutesFile));
            var maps = Array.IndexOf(minutes[0].Split(','), "maps_passed");
            // Takes the first row whose count of passed maps is at least 1. A pass between two
            // rows is seen in the later one, so the result is exact to one minute.
            var first = minutes[1..].Select(l => l.Split(',')).FirstOrDefault(r => int.Parse(r[maps]) >= 1);
            Assert.True(first is not null, $"the {profile} bot did not pass the first map in {latest} minutes");
            // Both ends count: the human bot may pass in minute 8 and in minute 15.
            Assert.InRange(int.Parse(first![0]), earliest, latest);
            // The profiles' chart and map table sit beside the report folders.
            Assert.Contains($"| 1 | {first[0]} |", File.ReadAllText(Path.Combine(dir, "reports", BalanceReport.ProfilesTable)));
            Assert.True(File.Exists(Path.Combine(dir, "reports", BalanceReport.ProfilesPlot)));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_report_without_an_end_to_the_run_is_refused()
    {
        // Guards against a report run that plays for ever and never writes its files.
        var dir = Directory.CreateTempSubdirectory("velmo-report-").FullName;
        try
        {
            // No --minutes or other limit is given. Any code but 0 counts as a refusal.
            Assert.NotEqual(0, Run("--headless", "--report", Path.Combine(dir, "report"), "--data-dir", dir));
            // The refusal has to come before anything is written, so not even the report folder
            // may exist.
            Assert.False(Directory.Exists(Path.Combine(dir, "report")));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
