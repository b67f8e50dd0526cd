using System.Globalization;

namespace Velmo.Bench;

/// <summary>
/// Runs the benchmarks (all, or those whose name contains --filter TEXT) and prints one table:
/// each figure with its baseline beside it, the ratio, the goal and whether it was met.
/// </summary>
public static class BenchProgram
{
    private static readonly IBenchmark[] All =
    [
        new PerCarBench(),
        new TickBench(),
        new HeapPerCarBench(),
        new HeapByTypeBench(),
        new FirstBoostBench(),
        new AddCarBench(),
        new AllocationBench(),
        new WindowFrameBench(),
        new WindowLevelBench(),
        new JitterBench(),
        new StartBench(),
        new HourBench(),
        new MemoryBench(),
        new PlotBench(),
        new EngineFrameBench(),
        new SaveDataBench(),
        new ShopBench(),
        new BootBench(),
        new RoadProfileBench(),
    ];

    public static int Run(string[] args)
    {
        if (args.Any(a => a is "--help" or "-h" or "-?"))
        {
            Console.Out.WriteLine("Velmo.Bench [--filter NAME[,NAME...]] [--cars 100,1000,...]");
            Console.Out.WriteLine("  Runs the benchmarks (all, or those whose name contains NAME) and prints one table:");
            Console.Out.WriteLine("  each figure with its baseline, the ratio, the goal and met or missed.");
            Console.Out.WriteLine("  --cars sets the car counts of the road rows (per-car, tick, plot).");
            Console.Out.WriteLine("  The window rows need a display (xvfb-run -a); plot rewrites the PNGs in docs/.");
            Console.Out.WriteLine("  benchmarks: " + string.Join(", ", All.Select(b => b.Name)));
            return 0;
        }
        var filter = "";
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--filter") filter = args[i + 1];
            // --cars 100,20000: the road rows at these car counts only.
            if (args[i] == "--cars") RoadFigures.Counts = [.. args[i + 1].Split(',').Select(int.Parse)];
        }

        var rows = new List<BenchRow>();
        try
        {
            foreach (var bench in All)
            {
                // NAME,NAME: those whose name contains any of them (the road rows share one measurement per run).
                if (filter.Length > 0 && !filter.Split(',').Any(f => bench.Name.Contains(f, StringComparison.OrdinalIgnoreCase))) continue;
                // A minute of stepping for a profiler: only when asked for by name.
                if (filter.Length == 0 && bench is RoadProfileBench) continue;
                Console.Error.WriteLine($"running {bench.Name} ...");
                try { rows.AddRange(bench.Run()); }
                catch (Exception e)
                {
                    // One benchmark that cannot run (no display, a build that fails) leaves the others' rows.
                    Console.Error.WriteLine(e);
                    rows.Add(new BenchRow(bench.Name, "failed: " + e.Message.Split('\n')[0], double.NaN, ""));
                }
            }
        }
        finally
        {
            WindowSession.Close();
        }
        BenchRow.Print(rows, Console.Out);
        return 0;
    }
}

public interface IBenchmark
{
    string Name { get; }
    IEnumerable<BenchRow> Run();
}

/// <summary>
/// One measured figure. With a <see cref="Baseline"/> the row compares: value / baseline is the
/// ratio, and <see cref="Limit"/> bounds the ratio; without one, <see cref="Limit"/> bounds the value.
/// </summary>
public sealed record BenchRow(string Benchmark, string Measure, double Value, string Unit, string Goal = "")
{
    /// <summary>The other side's figure, in the same unit.</summary>
    public double? Baseline { get; init; }

    /// <summary>Met when the ratio (or, without a baseline, the value) is at most this.</summary>
    public double? Limit { get; init; }

    public double? Ratio => Baseline is { } b && b != 0 ? Value / b : null;

    public string Verdict => Limit is not { } limit ? "" : (Ratio ?? Value) <= limit ? "met" : "missed";

    public static void Print(IReadOnlyList<BenchRow> rows, TextWriter w)
    {
        string[] head = ["benchmark", "measure", "value", "baseline", "unit", "ratio", "goal", "verdict"];
        var cells = rows.Select(r => new[]
        {
            r.Benchmark, r.Measure, Format(r.Value), r.Baseline is { } b ? Format(b) : "", r.Unit,
            r.Ratio is { } x ? Format(x) + "x" : "", GoalText(r), r.Verdict,
        }).ToList();
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        bool Numeric(int i) => i is 2 or 3 or 5;
        void Line(string[] c) => w.WriteLine("| " + string.Join(" | ", c.Select((x, i) => Numeric(i) ? x.PadLeft(widths[i]) : x.PadRight(widths[i]))) + " |");
        Line(head);
        w.WriteLine("|" + string.Join("|", widths.Select((x, i) => Numeric(i) ? new string('-', x + 1) + ":" : new string('-', x + 2))) + "|");
        foreach (var c in cells) Line(c);
    }

    private static string GoalText(BenchRow r)
    {
        if (r.Goal.Length > 0 || r.Limit is not { } limit) return r.Goal;
        return r.Baseline is null ? $"<= {Format(limit)} {r.Unit}" : $"<= {Format(limit)}x";
    }

    public static string Format(double v) => v switch
    {
        0 => "0",
        double.NaN => "-",
        _ when Math.Abs(v) >= 100 => v.ToString("F0", CultureInfo.InvariantCulture),
        _ when Math.Abs(v) >= 1 => v.ToString("F2", CultureInfo.InvariantCulture),
        _ => v.ToString("F4", CultureInfo.InvariantCulture),
    };
}
