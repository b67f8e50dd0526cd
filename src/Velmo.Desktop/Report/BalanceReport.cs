/*
 * Turns a finished run's BalanceRecorder into CSV files, a Markdown summary and PNG charts, then
 * compares the run with others saved beside it. Write is the way in and fixes the order: the run's
 * own files come first, because Compare reads minutes.csv back from every sibling folder, this one
 * included. MinutesCsv and Compare are therefore tied by column names. Ladder figures are matched
 * by position throughout: entry i of a minute's ladder arrays belongs to LadderIds[i].
 */
using System.Globalization;
using System.Text;
using ScottPlot;
using Velmo.Content;
using Velmo.Engine;

namespace Velmo.Desktop.Report;

/// <summary>
/// Writes what a <see cref="BalanceRecorder"/> saw as the designers' balancing report: minutes.csv
/// (one row per game minute), upgrades.csv (one row per upgrade bought) and the curves as PNG plots.
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// Compare looks for this name in the sibling folders, so reports written under another name
    /// drop out of the comparison.
    /// </summary>
    public const string MinutesFile = "minutes.csv";
    public const string UpgradesFile = "upgrades.csv";
    public const string SummaryFile = "summary.md";
    /// <summary>
    /// Plot picks these by index, so the order is part of the contract: a name inserted in the
    /// middle would put later charts under the wrong file names.
    /// </summary>
    public static readonly string[] PlotFiles = ["balance.png", "income.png", "fleet.png", "ladders.png", "waits.png", "ads.png", "maps.png"];

    /// <summary>Beside the report folders, one chart of every profile's run found there (maps passed and income).</summary>
    public const string ProfilesPlot = "profiles.png";

    /// <summary>Beside the report folders: the minute each map was passed, one column per profile's run.</summary>
    public const string ProfilesTable = "profiles.md";

    /// <summary>The maps over which the report says how often each card had a next step.</summary>
    public const int EarlyMaps = 5;

    // Spreadsheets and scripts read the first column's name without a byte-order mark in front.
    private static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// Width and height in pixels of each PNG, the comparison chart included.
    /// </summary>
    private const int Width = 1000;
    private const int Height = 520;

    /// <summary>Writes every file into <paramref name="folder"/>; false (with an error line) when the folder cannot be written.</summary>
    public static bool Write(string folder, BalanceRecorder recorder)
    {
        // Only file-system failures become false, which GameHost.Play turns into exit code 1 if
        // the run was otherwise fine. Other exceptions go on to the caller, and files written
        // before a failure stay on disk.
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, MinutesFile), MinutesCsv(recorder), NoBom);
            File.WriteAllText(Path.Combine(folder, UpgradesFile), UpgradesCsv(recorder), NoBom);
            File.WriteAllText(Path.Combine(folder, SummaryFile), Summary(recorder), NoBom);
            Plot(folder, recorder);
            // Must follow the writing of minutes.csv, or this run would be missing from the
            // comparison or shown with an earlier run's numbers.
            Compare(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot write the balancing report in {folder}: {e.Message}");
            return false;
        }
        // Null when the run ended before a minute was recorded; the notice then shows zeros.
        var last = recorder.Minutes.Count > 0 ? recorder.Minutes[^1] : null;
        EngineLog.Notice(FormattableString.Invariant(
            $"Balancing report in {folder}: {recorder.Minutes.Count} minutes, {recorder.Upgrades.Count} upgrades, balance {last?.Balance ?? 0}, {last?.IncomePerSecond ?? 0:F2}/sec, {last?.MapsPassed ?? 0} maps passed."));
        return true;
    }

    /// <summary>
    /// Header and rows are built by separate loops that must keep the same column order. With 2 car
    /// levels and 2 ladders a line has 4 + 2 + 3 * 2 + 4 = 16 cells. A row of another length is
    /// dropped when Compare reads the file.
    /// </summary>
    public static string MinutesCsv(BalanceRecorder r)
    {
        var csv = new StringBuilder();
        csv.Append("minute,level,balance,income_per_sec");
        // Car levels count from 1 while CarsByLevel counts from 0, so cars_level_1 holds element
        // 0.
        for (var level = 1; level <= r.CarLevels; level++) csv.Append(",cars_level_").Append(level);
        foreach (var id in r.LadderIds) csv.Append(",ladder_").Append(id);
        foreach (var id in r.LadderIds) csv.Append(",waiting_").Append(id);
        foreach (var id in r.LadderIds) csv.Append(",next_").Append(id);
        // A plain \n ends each line, so the file is the same on every platform.
        csv.Append(",top_car_level,rewarded_ads,interstitials,maps_passed\n");
        foreach (var m in r.Minutes)
        {
            // The invariant culture keeps the decimal point; a decimal comma would split one
            // figure into two cells.
            csv.Append(CultureInfo.InvariantCulture, $"{m.Minute},{m.Level},{m.Balance},{m.IncomePerSecond:F3}");
            foreach (var n in m.CarsByLevel) csv.Append(',').Append(n);
            foreach (var n in m.LadderLevels) csv.Append(',').Append(n);
            // A null wait, which Summary reads as a completed ladder, leaves its cell empty. The
            // comma is still written, so later columns stay in place.
            foreach (var w in m.Waiting) csv.Append(',').Append(w is { } seconds ? seconds.ToString("F1", CultureInfo.InvariantCulture) : "");
            foreach (var open in m.Open) csv.Append(open ? ",1" : ",0");
            csv.Append(CultureInfo.InvariantCulture, $",{m.TopCarLevel},{m.RewardedAds},{m.Interstitials},{m.MapsPassed}\n");
        }
        return csv.ToString();
    }

    /// <summary>
    /// Gives the time both in seconds and in minutes: a step bought at 90 s starts with 90.00,1.50.
    /// </summary>
    public static string UpgradesCsv(BalanceRecorder r)
    {
        var csv = new StringBuilder("seconds,minute,ladder,level,price,waited_seconds\n");
        foreach (var u in r.Upgrades)
            csv.Append(CultureInfo.InvariantCulture, $"{u.Seconds:F2},{u.Seconds / 60.0:F2},{u.Ladder},{u.Level},{u.Price},{u.Waited:F2}\n");
        return csv.ToString();
    }

    /// <summary>The figures a designer looks for first: when each map was passed, when each ladder ran out, the longest waits.</summary>
    public static string Summary(BalanceRecorder r)
    {
        var md = new StringBuilder();
        // The last minute stands for the end of the run. It is null for a run without minutes, so
        // each use below has a fallback.
        var last = r.Minutes.Count > 0 ? r.Minutes[^1] : null;
        md.Append(CultureInfo.InvariantCulture, $"# Balancing run: {last?.Minute ?? 0} game minutes, profile {r.Profile}\n\n");
        md.Append(CultureInfo.InvariantCulture, $"At the end: map {last?.Level ?? 1}, balance {last?.Balance ?? 0:N0}, {last?.IncomePerSecond ?? 0:F1} coins/s, {r.Upgrades.Count} upgrades bought, {last?.RewardedAds ?? 0} rewarded ads and {last?.Interstitials ?? 0} interstitials.\n\n");
        md.Append("| map | passed at minute |\n|---|---|\n");
        // Counts the maps already given a row. The inner while writes one row per map even when a
        // minute passed several: going from 1 to 3 at minute 12 gives rows for maps 2 and 3, both
        // with 12.
        var passed = 0;
        foreach (var m in r.Minutes)
            while (m.MapsPassed > passed)
                md.Append(CultureInfo.InvariantCulture, $"| {++passed} | {m.Minute} |\n");
        // Keeps the table from being empty when no map was passed.
        if (passed == 0) md.Append("| 1 | not passed |\n");
        md.Append("\n| ladder | level reached | complete at minute | longest wait for a step (s) | at level |\n|---|---|---|---|---|\n");
        for (var i = 0; i < r.LadderIds.Length; i++)
        {
            var id = r.LadderIds[i];
            // The ladder is complete at the first minute whose wait is null; if there is none, the
            // table shows a dash. The length test skips minutes that hold no entry for this
            // ladder.
            var complete = r.Minutes.FirstOrDefault(m => m.Waiting.Length > i && m.Waiting[i] is null)?.Minute;
            // The sort is stable, so of two equal waits the one listed first in Upgrades is named.
            var longest = r.Upgrades.Where(u => u.Ladder == id).OrderByDescending(u => u.Waited).FirstOrDefault();
            md.Append(CultureInfo.InvariantCulture,
                $"| {id} | {last?.LadderLevels[i] ?? 0} | {(complete is { } c ? c.ToString(CultureInfo.InvariantCulture) : "-")} | {(longest is null ? "-" : longest.Waited.ToString("F0", CultureInfo.InvariantCulture))} | {longest?.Level.ToString(CultureInfo.InvariantCulture) ?? "-"} |\n");
        }
        md.Append(CultureInfo.InvariantCulture, $"\nCards with a next step to buy, share of the minutes of the first {EarlyMaps} maps:");
        // The minute that records the fifth passed map is already left out, since its count is no
        // longer below EarlyMaps.
        var early = r.Minutes.Where(m => m.MapsPassed < EarlyMaps).ToArray();
        for (var i = 0; i < r.LadderIds.Length; i++)
        {
            var k = i;
            // A card open in 3 of 4 early minutes gives 0.75, printed as a whole percentage.
            // Without early minutes the share is set to 0, as 0 / 0.0 would give NaN.
            var share = early.Length == 0 ? 0.0 : early.Count(m => m.Open.Length > k && m.Open[k]) / (double)early.Length;
            md.Append(CultureInfo.InvariantCulture, $" {r.LadderIds[k]} {share:P0}{(k < r.LadderIds.Length - 1 ? "," : ".")}");
        }
        var (gap, gapEnd) = LongestGoalGap(r);
        // Counts recorded minutes, not time: a balance that touched the limit only between two
        // records is not seen.
        var above = r.Minutes.Count(m => m.Balance >= int.MaxValue);
        md.Append(CultureInfo.InvariantCulture, $"\n\nGoals (a map passed or a new top car level): the longest wait for the next was {gap} minutes (up to minute {gapEnd}). The wallet's highest was {(r.Minutes.Count == 0 ? 0 : r.Minutes.Max(m => m.Balance)):N0}; it was at or above the save's limit ({int.MaxValue:N0}, the coins past it kept beside the save) in {above} of {r.Minutes.Count} minutes.\n");
        return md.ToString();
    }

    /// <summary>The longest stretch, in game minutes, without a map passed or a new top car level, and the minute it ended (or the run did).</summary>
    public static (int Minutes, int EndMinute) LongestGoalGap(BalanceRecorder r)
    {
        // Without minutes there is nothing to measure, and the reads of element 0 below would
        // throw.
        if (r.Minutes.Count == 0) return (0, 0);
        // Waiting is measured from the first recorded minute, not from minute 0.
        var lastGoal = r.Minutes[0].Minute;
        var maps = r.Minutes[0].MapsPassed;
        var top = r.Minutes[0].TopCarLevel;
        var longest = (Minutes: 0, EndMinute: lastGoal);
        foreach (var m in r.Minutes)
        {
            // Goals are judged against the highest values so far. If the top car level falls from
            // 8 to 3 and climbs back to 8, that is no goal; reaching 9 is.
            var goal = m.MapsPassed > maps || m.TopCarLevel > top;
            maps = Math.Max(maps, m.MapsPassed);
            top = Math.Max(top, m.TopCarLevel);
            // The gap is taken before lastGoal moves, so the minute that ends a wait counts
            // towards it. For minutes 1 to 6 with goals at 2 and 6, the gap grows to 6 - 2 = 4 and
            // the result is (4, 6). An equal later gap does not replace an earlier one.
            if (m.Minute - lastGoal > longest.Minutes) longest = (m.Minute - lastGoal, m.Minute);
            if (goal) lastGoal = m.Minute;
        }
        return longest;
    }

    /// <summary>
    /// Every run whose report sits beside this one (a folder per profile under one parent) on one
    /// chart, with the minute each map was passed in one table.
    /// </summary>
    private static void Compare(string folder)
    {
        // A trailing separator has to go first: for reports/keen/ GetDirectoryName would otherwise
        // return reports/keen itself instead of reports. A file-system root has no parent, and the
        // comparison is then skipped.
        var parent = Path.GetDirectoryName(Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar));
        if (parent is null) return;
        var runs = new List<(string Name, double[] Minutes, double[] Maps, double[] Income)>();
        // Directory listings come in no promised order; sorting keeps lines and columns in the
        // same order from one report to the next.
        foreach (var dir in Directory.GetDirectories(parent).Order(StringComparer.Ordinal))
        {
            var csv = Path.Combine(dir, MinutesFile);
            if (!File.Exists(csv)) continue;
            var lines = File.ReadAllLines(csv);
            // A file with only a header has no minutes to draw.
            if (lines.Length < 2) continue;
            var header = lines[0].Split(',');
            // Columns are found by name because their positions depend on how many car levels and
            // ladders a run had. A file lacking one of them is skipped.
            int minute = Array.IndexOf(header, "minute"), maps = Array.IndexOf(header, "maps_passed"), income = Array.IndexOf(header, "income_per_sec");
            if (minute < 0 || maps < 0 || income < 0) continue;
            // Rows whose cell count differs from the header's, such as a line cut short, are
            // dropped, which also keeps the cell lookups within bounds.
            var rows = lines[1..].Select(l => l.Split(',')).Where(c => c.Length == header.Length).ToArray();
            // A cell that is not a number counts as 0 instead of stopping the whole comparison.
            double Cell(string[] c, int i) => double.TryParse(c[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : 0;
            runs.Add((Path.GetFileName(dir), [.. rows.Select(c => Cell(c, minute))], [.. rows.Select(c => Cell(c, maps))], [.. rows.Select(c => Cell(c, income))]));
        }
        // Leaves existing comparison files untouched when there is nothing to compare.
        if (runs.Count == 0) return;
        using (var plot = new ScottPlot.Plot())
        {
            foreach (var run in runs) Line(plot, run.Minutes, run.Maps, run.Name + ": maps passed", steps: true);
            plot.Title("Maps passed, one line per profile");
            plot.XLabel("game minutes");
            plot.YLabel("maps passed");
            plot.ShowLegend(Alignment.UpperLeft);
            plot.SavePng(Path.Combine(parent, ProfilesPlot), Width, Height);
        }
        // One row per map and one column per run, in the same order as the chart's lines.
        var md = new StringBuilder("| map |");
        foreach (var run in runs) md.Append(' ').Append(run.Name).Append(" (minute) |");
        md.Append("\n|---|").Append(string.Concat(Enumerable.Repeat("---|", runs.Count))).Append('\n');
        // Max throws on an empty array, and a run has one when all its rows were dropped.
        var most = runs.Max(run => run.Maps.Length == 0 ? 0 : (int)run.Maps.Max());
        // Shows at least map 1, so runs that passed nothing still get a row saying so.
        for (var map = 1; map <= Math.Max(1, most); map++)
        {
            md.Append(CultureInfo.InvariantCulture, $"| {map} |");
            foreach (var run in runs)
            {
                // Looks for the first minute with at least this many maps passed, so jumps are
                // covered: with minutes 1, 2, 3 and counts 0, 1, 3, map 1 is passed at 2 and maps
                // 2 and 3 both at 3.
                var at = Array.FindIndex(run.Maps, n => n >= map);
                md.Append(at < 0 ? " not passed |" : string.Create(CultureInfo.InvariantCulture, $" {run.Minutes[at]:0} |"));
            }
            md.Append('\n');
        }
        File.WriteAllText(Path.Combine(parent, ProfilesTable), md.ToString(), NoBom);
    }

    private static void Plot(string folder, BalanceRecorder r)
    {
        // The shared x values of all charts but the waits; each series drawn against them needs
        // exactly one value per recorded minute.
        var minutes = r.Minutes.Select(m => (double)m.Minute).ToArray();
        Save(folder, PlotFiles[0], "Coin balance", "coins", plot =>
            Line(plot, minutes, r.Minutes.Select(m => (double)m.Balance), "balance"));
        Save(folder, PlotFiles[1], "Income per second (the fleet on its road, no boosts)", "coins / s", plot =>
            Line(plot, minutes, r.Minutes.Select(m => (double)m.IncomePerSecond), "income per second"));
        Save(folder, PlotFiles[2], "Fleet by car level", "cars", plot =>
        {
            for (var level = 1; level <= r.CarLevels; level++)
            {
                var l = level;
                // Levels no car ever had are left out, which keeps the legend short. All is true
                // for an empty list, so a run without minutes draws no lines here.
                if (r.Minutes.All(m => m.CarsByLevel[l - 1] == 0)) continue;
                Line(plot, minutes, r.Minutes.Select(m => (double)m.CarsByLevel[l - 1]), "level " + l, steps: true);
            }
        });
        Save(folder, PlotFiles[3], "Upgrade ladder levels", "level", plot =>
        {
            for (var i = 0; i < r.LadderIds.Length; i++)
            {
                var k = i;
                Line(plot, minutes, r.Minutes.Select(m => (double)m.LadderLevels[k]), r.LadderIds[k], steps: true);
            }
        });
        // Each purchase is a dot at its own time in minutes, taken from Upgrades rather than from
        // the per-minute records.
        Save(folder, PlotFiles[4], "Time waited for each upgrade", "seconds since that ladder's last step", plot =>
        {
            foreach (var id in r.LadderIds)
            {
                var bought = r.Upgrades.Where(u => u.Ladder == id).ToArray();
                // A ladder without purchases gets no legend entry.
                if (bought.Length == 0) continue;
                var points = plot.Add.Scatter(bought.Select(u => u.Seconds / 60.0).ToArray(), bought.Select(u => u.Waited).ToArray());
                // No connecting line: waits between two purchases do not exist, so only the
                // markers are shown.
                points.LineWidth = 0;
                points.MarkerSize = 7;
                points.LegendText = id;
            }
        });
        Save(folder, PlotFiles[5], "Ads watched (running totals)", "ads", plot =>
        {
            Line(plot, minutes, r.Minutes.Select(m => (double)m.RewardedAds), "rewarded ads");
            Line(plot, minutes, r.Minutes.Select(m => (double)m.Interstitials), "interstitials");
        });
        Save(folder, PlotFiles[6], "Maps passed and the map played", "maps", plot =>
        {
            Line(plot, minutes, r.Minutes.Select(m => (double)m.MapsPassed), "maps passed", steps: true);
            Line(plot, minutes, r.Minutes.Select(m => (double)m.Level), "map (level number)", steps: true);
        });
    }

    /// <summary>
    /// xs and ys must have equal length. The values are read out at once, so a caller may pass a
    /// lazy query over its loop variables.
    /// </summary>
    private static void Line(ScottPlot.Plot plot, double[] xs, IEnumerable<double> ys, string label, bool steps = false)
    {
        var line = plot.Add.Scatter(xs, ys.ToArray());
        // Counts change in steps; a sloped line between two minutes would show levels nobody had.
        if (steps) line.ConnectStyle = ConnectStyle.StepHorizontal;
        line.MarkerSize = 0;
        line.LineWidth = 2;
        line.LegendText = label;
    }

    /// <summary>
    /// Gives each chart a fresh plot, lets draw fill it, then adds the common frame and writes the
    /// file. The plot is disposed even if drawing or saving throws.
    /// </summary>
    private static void Save(string folder, string file, string title, string yLabel, Action<ScottPlot.Plot> draw)
    {
        using var plot = new ScottPlot.Plot();
        draw(plot);
        plot.Title(title);
        plot.XLabel("game minutes");
        plot.YLabel(yLabel);
        plot.ShowLegend(Alignment.UpperLeft);
        plot.SavePng(Path.Combine(folder, file), Width, Height);
    }
}
