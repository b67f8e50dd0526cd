using System.Diagnostics;

namespace Velmo.Bench;

/// <summary>
/// One level's frame with N cars against the struct loop with N cars, both warmed alike and measured
/// in alternating batches; the empty level (the added cars switched off) measured warm afterwards in
/// the same process. Kept per car count, so the per-car, tick and plot rows share one measurement.
/// </summary>
internal static class RoadFigures
{
    public static int[] Counts = [100, 1000, 5000, 20000, 50000];
    private static readonly Dictionary<int, Figures> Cache = [];

    /// <summary><paramref name="Cars"/> on the road in both; the empty level lacks <paramref name="Added"/> of them.</summary>
    public sealed record Figures(int Cars, int Added, double EngineNs, double EmptyNs, double LoopNs)
    {
        public double EnginePerCarNs => (EngineNs - EmptyNs) / Added;
        public double LoopPerCarNs => LoopNs / Cars;
    }

    public static Figures Of(int cars)
    {
        if (Cache.TryGetValue(cars, out var f)) return f;
        Console.Error.WriteLine($"  road with {cars} cars ...");
        using var level = RoadLevel.Start(cars);
        var loop = new StructRoad(level, level.Cars);
        var perBatch = Math.Max(3, 6000 / cars);
        Measure.WarmUp(level.Step, 1.0);
        Measure.WarmUp(loop.Frame, 1.0);
        var engine = new List<double>();
        var baseline = new List<double>();
        for (var round = 0; round < 11; round++)
        {
            engine.Add(Measure.MedianNs(level.Step, 1, perBatch));
            baseline.Add(Measure.MedianNs(loop.Frame, 1, perBatch));
        }
        var carsOn = level.Cars;
        level.SetAddedCarsActive(false);
        var added = carsOn - level.Cars;
        Measure.WarmUp(level.Step, 0.5);
        var empty = Measure.MedianNs(level.Step, 11, 60);
        f = new Figures(carsOn, added, Median(engine), empty, Median(baseline));
        Cache[cars] = f;
        GC.KeepAlive(loop.Coins);
        return f;
    }

    public static double Median(List<double> values)
    {
        var a = values.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}

/// <summary>Per car: the level's frame less the empty level's, against the struct loop per car.</summary>
public sealed class PerCarBench : IBenchmark
{
    public string Name => "per-car";

    public IEnumerable<BenchRow> Run()
    {
        foreach (var n in RoadFigures.Counts)
        {
            var f = RoadFigures.Of(n);
            yield return new BenchRow("per-car", $"{n} cars: engine per car vs struct loop per car", f.EnginePerCarNs, "ns") { Baseline = f.LoopPerCarNs, Limit = 1.5 };
        }
    }
}

/// <summary>The whole headless tick (the level, its HUD and every car) against the struct loop with as many cars.</summary>
public sealed class TickBench : IBenchmark
{
    public string Name => "tick";

    public IEnumerable<BenchRow> Run()
    {
        foreach (var n in RoadFigures.Counts)
        {
            var f = RoadFigures.Of(n);
            yield return new BenchRow("tick", $"{n} cars: whole engine frame vs struct loop frame", f.EngineNs / 1e6, "ms") { Baseline = f.LoopNs / 1e6, Limit = 2 };
        }
        // Flat: a car costs the same in a big fleet as in a small one.
        if (RoadFigures.Counts.Contains(1000) && RoadFigures.Counts.Length > 1)
        {
            var small = RoadFigures.Of(1000);
            var big = RoadFigures.Of(RoadFigures.Counts[^1]);
            yield return new BenchRow("tick", $"{big.Cars} cars: engine per car vs 1000 cars' per car", big.EnginePerCarNs, "ns") { Baseline = small.EnginePerCarNs, Limit = 1.2 };
        }
        var top = RoadFigures.Of(RoadFigures.Counts[^1]);
        yield return new BenchRow("tick", $"{RoadFigures.Counts[^1]} cars: engine frame within a 60 Hz frame", top.EngineNs / 1e6, "ms") { Limit = 16.7 };
    }
}

/// <summary>An hour of play with 20 cars, headless, as fast as the machine steps it.</summary>
public sealed class HourBench : IBenchmark
{
    public string Name => "hour";

    public IEnumerable<BenchRow> Run()
    {
        using var level = RoadLevel.Start(20);
        var start = Stopwatch.GetTimestamp();
        level.Runner.RunFor(3600.0);
        var seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        yield return new BenchRow("hour", "an hour of 20-car play, headless, wall time", seconds, "s") { Limit = 36 };
    }
}

/// <summary>
/// The level with the first of the road rows' car counts, stepped for a minute of wall time and no
/// more, so a profiler attached once "stepping" shows sees the frame alone: dotnet-trace collect -p PID.
/// </summary>
public sealed class RoadProfileBench : IBenchmark
{
    public string Name => "road-profile";

    public IEnumerable<BenchRow> Run()
    {
        var cars = RoadFigures.Counts[0];
        using var level = RoadLevel.Start(cars);
        Measure.WarmUp(level.Step, 2.0);
        Console.Error.WriteLine($"  stepping {cars} cars (pid {Environment.ProcessId}) ...");
        var frames = 0;
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 60)
        {
            level.Step();
            frames++;
        }
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        yield return new BenchRow("road-profile", $"{cars} cars: engine frame while profiled", ms, "ms");
    }
}

/// <summary>Heap a car takes: the heap after adding N cars to a level in play, less before, over N.</summary>
public sealed class HeapPerCarBench : IBenchmark
{
    public string Name => "heap-per-car";

    public const int Cars = 5000;
    private static double? _bytes;

    public IEnumerable<BenchRow> Run()
    {
        yield return new BenchRow("heap-per-car", $"bytes of heap per car (adding {Cars} cars)", BytesPerCar(), "B") { Limit = 2000 };
    }

    /// <summary>Measured once per run, so the plot and the row agree.</summary>
    public static double BytesPerCar()
    {
        if (_bytes is { } b) return b;
        using var level = RoadLevel.Start(10);
        var before = GC.GetTotalMemory(forceFullCollection: true);
        level.AddCars(Cars);
        // The cars' first frames and the spawn pops run their course.
        level.Runner.RunFor(0.5);
        var after = GC.GetTotalMemory(forceFullCollection: true);
        GC.KeepAlive(level);
        _bytes = (after - before) / (double)Cars;
        return _bytes.Value;
    }
}

/// <summary>Adding a car (template, lists, follower, collider, its first frame; no save) into a fleet of 20,000 against into a fleet of 1,000: O(1) reads 1x.</summary>
public sealed class AddCarBench : IBenchmark
{
    public string Name => "add-car";

    public IEnumerable<BenchRow> Run()
    {
        const int batch = 500;
        using var level = RoadLevel.Start(1000);
        var small = Time(level, batch);
        level.AddCars(20000 - level.Cars);
        level.Runner.RunFor(0.5);
        var big = Time(level, batch);
        yield return new BenchRow("add-car", "adding a car at 20000 cars vs at 1000 cars", big, "us") { Baseline = small, Limit = 1.5 };
    }

    // The batch's frame steps the whole fleet as well: a plain frame's cost is taken off, so the row
    // reads what adding costs and not what a big fleet's frame costs.
    private static double Time(RoadLevel level, int batch)
    {
        Measure.WarmUp(level.Step, 0.3);
        var frame = Measure.MedianNs(level.Step, 7, 3) / 1000.0;
        GC.Collect();
        var start = Stopwatch.GetTimestamp();
        level.AddCars(batch, spread: false);
        level.Step();
        return (Stopwatch.GetElapsedTime(start).TotalMicroseconds - frame) / batch;
    }
}
