namespace Velmo.Bench;

/// <summary>Runs the benchmarks (all, or those whose name contains --filter TEXT) and prints one table.</summary>
public static class BenchProgram
{
    private static readonly IBenchmark[] All =
    [
        new EngineFrameBench(),
        new SaveDataBench(),
        new BootBench(),
        new WindowBench(),
        new RoadBench(),
    ];

    public static int Run(string[] args)
    {
        var filter = "";
        for (var i = 0; i < args.Length - 1; i++)
            if (args[i] == "--filter") filter = args[i + 1];

        var rows = new List<BenchRow>();
        foreach (var bench in All)
        {
            if (filter.Length > 0 && !bench.Name.Contains(filter, StringComparison.OrdinalIgnoreCase)) continue;
            Console.Error.WriteLine($"running {bench.Name} ...");
            rows.AddRange(bench.Run());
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

/// <summary>One measured figure with its goal.</summary>
public sealed record BenchRow(string Benchmark, string Measure, double Value, string Unit, string Goal)
{
    public static void Print(IReadOnlyList<BenchRow> rows, TextWriter w)
    {
        string[] head = ["benchmark", "measure", "value", "unit", "goal"];
        var cells = rows.Select(r => new[] { r.Benchmark, r.Measure, Format(r.Value), r.Unit, r.Goal }).ToList();
        var widths = head.Select((h, i) => Math.Max(h.Length, cells.Count == 0 ? 0 : cells.Max(c => c[i].Length))).ToArray();
        void Line(string[] c) => w.WriteLine("| " + string.Join(" | ", c.Select((x, i) => i == 2 ? x.PadLeft(widths[i]) : x.PadRight(widths[i]))) + " |");
        Line(head);
        w.WriteLine("|" + string.Join("|", widths.Select((x, i) => new string('-', x + 2))) + "|");
        foreach (var c in cells) Line(c);
    }

    private static string Format(double v) => v switch
    {
        0 => "0",
        >= 100 => v.ToString("F0", System.Globalization.CultureInfo.InvariantCulture),
        >= 1 => v.ToString("F2", System.Globalization.CultureInfo.InvariantCulture),
        _ => v.ToString("F4", System.Globalization.CultureInfo.InvariantCulture),
    };
}
