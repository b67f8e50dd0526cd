/*
 * Publishes the game and a bare window with the same dotnet options, runs the two executables in
 * turn and compares the start times they print. Run makes one row per build flavour through Pair,
 * which has Publish build both programs and then calls Reported for each start. Reported picks the
 * milliseconds out of a program's output with one of the two patterns at the end, so nothing is
 * timed here. A failed publish or a missing report line throws and ends the benchmark.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Velmo.Bench;

/// <summary>
/// Process start to the first presented frame: the player's build of the game (native) against a
/// bare raylib window built the same way, each process reporting its own figure; alternating
/// starts, medians. The ReadyToRun fallback build is measured the same way on a row of its own.
/// Needs a display (xvfb-run here).
/// </summary>
public sealed partial class StartBench : IBenchmark
{
    /// <summary>
    /// Pairs that count towards the medians. Being odd, it gives RoadFigures.Median a true middle:
    /// 15 sorted values, index 15 / 2 = 7, with seven on either side.
    /// </summary>
    private const int Starts = 15;

    private static readonly string[] Native = ["-p:PublishAot=true"];
    private static readonly string[] ReadyToRun = ["--self-contained", "-p:PublishReadyToRun=true"];

    public string Name => "start";

    public IEnumerable<BenchRow> Run()
    {
        // Checked before publishing, so a machine without a display spends no time on builds; the
        // NaN row carries the reason.
        if (!Desktop.Window.WindowHost.HasDisplay(out var problem)) return [new BenchRow("start", "skipped: " + problem, double.NaN, "")];
        var root = RepositoryRoot();
        var output = Path.Combine(root, "bench", "Velmo.Bench", "obj", "start-builds");
        // The pairs run one after the other, so the second flavour's publishing starts only once
        // the first flavour's starts are all measured.
        return
        [
            Pair(root, Path.Combine(output, "native"), Native, "start", "player's build (native)", 1.3),
            Pair(root, Path.Combine(output, "r2r"), ReadyToRun, "start-r2r", "fallback build (ReadyToRun)", null),
        ];
    }

    private static BenchRow Pair(string root, string output, string[] how, string name, string what, double? limit)
    {
        // Both programs are published before the loop, which keeps build work out of the measured
        // starts.
        var game = Publish(root, "src/Velmo.Desktop/Velmo.Desktop.csproj", Path.Combine(output, "game"), "velmo-road", how);
        var bare = Publish(root, "bench/Velmo.BareWindow/Velmo.BareWindow.csproj", Path.Combine(output, "bare"), "bare-window", how);
        var games = new List<double>();
        var bares = new List<double>();
        // Inclusive bound: i runs from 0 to 15, which is 16 pairs, and dropping pair 0 leaves 15
        // samples.
        for (var i = 0; i <= Starts; i++)
        {
            // A new, empty data directory for each pair keeps one start's files from reaching the
            // next; the finally block deletes it on the continue and on an exception too.
            var dir = Directory.CreateTempSubdirectory("velmo-window-start-").FullName;
            try
            {
                var g = Reported(game, ["--frames", "1", "--data-dir", dir], GameLine());
                var b = Reported(bare, [], BareLine());
                if (i == 0) continue; // the first pair warms the disk cache
                games.Add(g);
                bares.Add(b);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        Console.Error.WriteLine($"  {name}: game {string.Join(" ", games)} ms; bare {string.Join(" ", bares)} ms");
        return new BenchRow(name, $"{what}: process start to first frame, game vs bare window built alike (medians of {Starts} pairs)", RoadFigures.Median(games), "ms")
        {
            Baseline = RoadFigures.Median(bares),
            Limit = limit,
        };
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the running binary's folder towards the drive's root, where Parent is null
        // and the loop ends.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Velmo.slnx"))) return d.FullName;
        throw new InvalidOperationException("Run the benchmarks from the repository's build (Velmo.slnx not found above " + AppContext.BaseDirectory + ").");
    }

    /// <summary>Publishes a player's build of <paramref name="project"/> (as the README tells players) and returns its executable.</summary>
    private static string Publish(string root, string project, string output, string executable, string[] how)
    {
        Console.Error.WriteLine($"  publishing {project} ...");
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["publish", project, "-c", "Release", "-r", "linux-x64", .. how, "-o", output])
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Standard output is drained in the background while standard error is read to its end.
        // Reading them one after the other could hang: the child blocks once the unread pipe is
        // full.
        var log = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed:\n{log.Result}\n{err}");
        return Path.Combine(output, executable);
    }

    /// <summary>The milliseconds a program reports between its start and its first frame.</summary>
    private static double Reported(string executable, string[] args, Regex line)
    {
        var psi = new ProcessStartInfo(executable) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        // Both streams are searched, so the line is found whichever one the program writes it to.
        var text = err + output.Result;
        var m = line.Match(text);
        if (!m.Success) throw new InvalidOperationException($"{Path.GetFileName(executable)} never reported its first frame:\n{text}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Must match the game's printed wording exactly, or Reported throws; the group captures whole
    /// milliseconds.
    /// </summary>
    [GeneratedRegex(@"Window: first frame presented (\d+) ms after the process started")]
    private static partial Regex GameLine();

    [GeneratedRegex(@"bare: first frame presented (\d+) ms after the process started")]
    private static partial Regex BareLine();
}
