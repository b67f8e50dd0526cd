using System.Diagnostics;

namespace Velmo.Bench;

/// <summary>Small timing helpers: medians over repeated batches, allocation per call on this thread.</summary>
public static class Measure
{
    /// <summary>Median nanoseconds of one call, over <paramref name="batches"/> batches of <paramref name="perBatch"/> calls.</summary>
    public static double MedianNs(Action call, int batches, int perBatch)
    {
        var samples = new double[batches];
        for (var b = 0; b < batches; b++)
        {
            var start = Stopwatch.GetTimestamp();
            for (var i = 0; i < perBatch; i++) call();
            samples[b] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / perBatch;
        }
        Array.Sort(samples);
        return samples[batches / 2];
    }

    /// <summary>Calls until <paramref name="seconds"/> of wall time passed, so tiered compilation has settled.</summary>
    public static void WarmUp(Action call, double seconds = 1.0)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < seconds) call();
    }

    /// <summary>Bytes allocated on this thread per call, averaged over <paramref name="calls"/> calls.</summary>
    public static double BytesPerCall(Action call, int calls)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < calls; i++) call();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)calls;
    }

    public static int Gen0During(Action call, int calls)
    {
        var before = GC.CollectionCount(0);
        for (var i = 0; i < calls; i++) call();
        return GC.CollectionCount(0) - before;
    }
}
