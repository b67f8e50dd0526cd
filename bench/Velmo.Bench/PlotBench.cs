/*
 * Draws two PNG charts from the shared road measurements and hands back one row saying so. Each
 * car count becomes one RoadFigures result, and both charts read that same array, so a point on
 * one matches the point at the same x on the other. The files land in docs under the repository
 * root and replace what stood there.
 */
namespace Velmo.Bench;

/// <summary>Draws docs/frame-time-by-cars.png (the headless frame and the struct loop's frame against the number of cars) and docs/cost-per-car.png.</summary>
public sealed class PlotBench : IBenchmark
{
    /// <summary>
    /// Added to the configured counts, whatever --cars asks for, so the curves have points between
    /// the table's rows.
    /// </summary>
    private static readonly int[] Extra = [2000, 10000];

    public string Name => "plot";

    public IEnumerable<BenchRow> Run()
    {
        // Sorted because the scatter joins its points in array order; unsorted counts would make
        // the line double back.
        var figures = RoadFigures.Counts.Concat(Extra).Order().Select(RoadFigures.Of).ToArray();
        var cars = figures.Select(f => (double)f.Cars).ToArray();
        var path = Path.Combine(StartBench.RepositoryRoot(), "docs", "frame-time-by-cars.png");
        var perCarPath = Path.Combine(StartBench.RepositoryRoot(), "docs", "cost-per-car.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);

        var frame = new ScottPlot.Plot();
        var engine = frame.Add.Scatter(cars, figures.Select(f => f.EngineNs / 1e6).ToArray());
        engine.LegendText = "engine frame (headless)";
        var loop = frame.Add.Scatter(cars, figures.Select(f => f.LoopNs / 1e6).ToArray());
        loop.LegendText = "struct loop frame";
        // One frame at 60 Hz is 1000 / 60, about 16.7 ms.
        var budget = frame.Add.HorizontalLine(16.7);
        budget.LegendText = "60 Hz frame";
        budget.LinePattern = ScottPlot.LinePattern.Dashed;
        frame.Title("Frame time against cars on the road");
        frame.YLabel("ms per frame");
        frame.XLabel("cars");
        frame.ShowLegend(ScottPlot.Alignment.UpperLeft);
        frame.SavePng(path, 900, 520);

        var perCar = new ScottPlot.Plot();
        var e = perCar.Add.Scatter(cars, figures.Select(f => f.EnginePerCarNs).ToArray());
        e.LegendText = "engine, per car (frame less empty level)";
        var l = perCar.Add.Scatter(cars, figures.Select(f => f.LoopPerCarNs).ToArray());
        l.LegendText = "struct loop, per car";
        // Starting at zero keeps small differences from looking steep; the top is 1.2 times the
        // engine's largest figure, so 500 ns gives an axis up to 600.
        perCar.Axes.SetLimitsY(0, figures.Max(f => f.EnginePerCarNs) * 1.2);
        perCar.Title($"Cost per car (flat is the goal); heap per car {HeapPerCarBench.BytesPerCar():F0} B");
        perCar.YLabel("ns per car per frame");
        perCar.XLabel("cars");
        perCar.ShowLegend(ScottPlot.Alignment.UpperLeft);
        perCar.SavePng(perCarPath, 900, 520);
        return [new BenchRow("plot", "written: docs/frame-time-by-cars.png, docs/cost-per-car.png", figures.Length, "points")];
    }
}
