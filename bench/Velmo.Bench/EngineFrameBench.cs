/*
 * Measures one engine frame twice in the same engine, first with N Counter components and then
 * with N Waiter components added, each running one endless routine. The difference between the two
 * medians, divided by N, is the cost of a routine. Allocation and gen-0 collections are then
 * counted with both groups present. The order matters, because the first figure must be taken
 * before any Waiter exists.
 */
using System.Collections;
using Velmo.Engine;

namespace Velmo.Bench;

/// <summary>An engine frame with N components doing a trivial per-frame call and N routines each waiting one frame.</summary>
public sealed class EngineFrameBench : IBenchmark
{
    public const int N = 1000;

    public string Name => "engine-frame";

    public IEnumerable<BenchRow> Run()
    {
        var dir = Directory.CreateTempSubdirectory("velmo-bench-").FullName;
        try
        {
            using var engine = new VelmoEngine(new EngineOptions { PersistentDataPath = dir });
            var components = new List<Counter>(N);
            for (var i = 0; i < N; i++) components.Add(new SceneObject("C" + i).AddComponent<Counter>());
            void Step() => engine.Step(1f / 60f);

            Measure.WarmUp(Step); // tiered compilation, first-frame calls
            var componentsOnly = Measure.MedianNs(Step, 21, 500);

            // If the first median is 10,000 ns and the second 30,000 ns, the 1000 routines cost 20
            // ns each.
            var hosts = new List<Waiter>(N);
            for (var i = 0; i < N; i++)
            {
                var w = new SceneObject("R" + i).AddComponent<Waiter>();
                w.StartRoutine(w.EveryFrame());
                hosts.Add(w);
            }
            Measure.WarmUp(Step);
            var both = Measure.MedianNs(Step, 21, 500);
            // Averaging over 10,000 frames lets a rare allocation show as a fraction: a single one
            // of 40 bytes gives 0.004, not 0.
            var bytes = Measure.BytesPerCall(Step, 10_000);
            var gen0 = Measure.Gen0During(Step, 10_000);

            // Waiters do no per-frame call, so the second measure adds only N routines (and N idle components).
            var perRoutine = (both - componentsOnly) / N;
            return
            [
                new("engine-frame", $"frame, {N} components + {N} routines", both / 1000.0, "us", ""),
                new("engine-frame", "per component per frame", componentsOnly / N, "ns", ""),
                new("engine-frame", "per routine (one-frame wait) per frame", perRoutine, "ns", "~4 ns for a bare yield"),
                new("engine-frame", "allocated per frame, steady", bytes, "bytes", "0"),
                new("engine-frame", "gen-0 collections over 10,000 frames", gen0, "count", "0"),
            ];
        }
        finally
        {
            // The engine is declared inside the try block, so it is disposed before its data
            // folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    private sealed class Counter : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    private sealed class Waiter : Component
    {
        public int Resumes;

        public IEnumerator EveryFrame()
        {
            // The loop never ends, so each routine stays alive through both warm-up and
            // measurement; yielding null creates no object that would count against the allocation
            // row.
            while (true)
            {
                Resumes++;
                yield return null;
            }
        }
    }
}
