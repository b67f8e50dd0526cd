/*
 * Starts the program as a child process seventeen times, each time with a fresh data folder, and
 * turns the boot times it prints on standard error into rows. Run reads both output streams to
 * their end, waits for the exit, then matches BootLine against the error text and fills three
 * lists: total, time before the first frame and wall time. Median reduces each list to one figure
 * after the loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmo.Bench;

/// <summary>
/// Process start to the first "PlayStart", headless, from an empty data folder: the program reports
/// both figures itself (total, and the part before its first frame); the median of repeated runs.
/// </summary>
public sealed partial class BootBench : IBenchmark
{
    private const int Runs = 15;

    public string Name => "boot";

    public IEnumerable<BenchRow> Run()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "velmo-road.dll");
        var totals = new List<double>();
        var befores = new List<double>();
        var walls = new List<double>();
        for (var i = 0; i < Runs + 2; i++)
        {
            var dir = Directory.CreateTempSubdirectory("velmo-boot-").FullName;
            try
            {
                var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { program, "--headless", "--auto-tap", "--frames", "240", "--data-dir", dir }) psi.ArgumentList.Add(a);
                var start = Stopwatch.GetTimestamp();
                using var p = Process.Start(psi)!;
                var err = p.StandardError.ReadToEnd();
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                var wall = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var m = BootLine().Match(err);
                if (!m.Success) throw new InvalidOperationException("The program did not report its boot time:\n" + err);
                // The timing is dropped only after the match, so a warm-up run that reports
                // nothing still stops the benchmark; the finally block deletes its folder all the
                // same.
                if (i < 2) continue; // the first runs warm the disk cache
                totals.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                befores.Add(double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
                walls.Add(wall);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        // Each median is taken by itself, so the share below divides two medians that may come
        // from different runs: 300 ms of 400 ms gives 75 %.
        var total = Median(totals);
        var before = Median(befores);
        return
        [
            new("boot", $"process start to first PlayStart (median of {Runs})", total, "ms", ""),
            new("boot", "of which before the first frame", before, "ms", ""),
            new("boot", "share before the first frame", 100 * before / total, "%", ""),
            new("boot", "whole run, 240 frames, wall time", Median(walls), "ms", ""),
        ];
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the middle element, index 7 of 15; an empty list
    /// would throw.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    /// <summary>
    /// Both groups take whole milliseconds only, and a change to the program's wording makes Run
    /// throw.
    /// </summary>
    [GeneratedRegex(@"first PlayStart (\d+) ms after the process started, of which (\d+) ms before the first frame")]
    private static partial Regex BootLine();
}
