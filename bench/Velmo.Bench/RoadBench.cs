/*
 * Compares the cost of a car in the running level with the cost of a point in a plain struct loop,
 * at three car counts. For each count Measure starts a new engine, times the level before cars are
 * added, fills the road, times it again and then hands the same engine and spline to StructLoop.
 * Run turns the four figures into per-car costs, a ratio and a share of the frame. The empty level
 * has to be timed first, since cars are never removed again.
 */
using System.Diagnostics;
using System.Numerics;
using Velmo.Content;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Bench;

/// <summary>
/// The level's frame with N cars driving, paying at finish lines and showing labels, against a
/// hand-written loop over a struct array that moves as many points along the same spline and tests
/// the same trigger volumes.
/// </summary>
public sealed class RoadBench : IBenchmark
{
    public string Name => "road";

    public IEnumerable<BenchRow> Run()
    {
        var rows = new List<BenchRow>();
        foreach (var n in new[] { 100, 1000, 5000 })
        {
            var (frameNs, baseNs, bytes, loopNs) = Measure(n);
            // Both times are whole frames in nanoseconds: 1.2 ms with 1000 cars against 0.2 ms
            // empty leaves 1000 ns per car.
            var perCar = (frameNs - baseNs) / n;
            var perPoint = loopNs / n;
            rows.Add(new("road", $"{n} cars: engine frame", frameNs / 1e6, "ms", n == 5000 ? "share of 16.7 ms below" : ""));
            rows.Add(new("road", $"{n} cars: per car (frame minus empty level)", perCar, "ns", ""));
            rows.Add(new("road", $"{n} cars: struct loop per point", perPoint, "ns", ""));
            rows.Add(new("road", $"{n} cars: ratio engine / struct loop", perCar / perPoint, "x", "<= 2"));
            if (n == 100) rows.Add(new("road", "100 cars: allocated per steady frame", bytes, "bytes", "0"));
            if (n == 5000) rows.Add(new("road", "5000 cars: share of a 16.7 ms frame", 100 * frameNs / 16.7e6, "%", ""));
        }
        return rows;
    }

    private static (double FrameNs, double BaseNs, double Bytes, double LoopNs) Measure(int cars)
    {
        var dir = Directory.CreateTempSubdirectory("velmo-road-").FullName;
        var quiet = new QuietLog();
        try
        {
            using var engine = new VelmoEngine(new EngineOptions { PersistentDataPath = dir });
            GameContent.Register(engine);
            engine.Scenes.LoadScene(GameContent.BootScene);
            new SceneObject("AutoTap").AddComponent<AutoTap>();
            var runner = new HeadlessRunner(engine);
            runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.Playing, 2000);
            runner.RunFor(2.0);
            void Step() => engine.Step(1f / 60f);

            // The empty level's own frame (its two first-play cars included) is the baseline.
            Velmo.Bench.Measure.WarmUp(Step, 0.5);
            var baseNs = Velmo.Bench.Measure.MedianNs(Step, 15, 60);

            var spawner = LevelManager.Instance!.m_SpawnerManager!;
            var spline = spawner.m_StartSpline!;
            EngineLog.AddSink(quiet);
            // The loop ends only when the list has reached the wanted size, so it relies on AddCar
            // growing it. The argument cycles through 1, 2 and 3: with two cars on the road it is
            // 3, with three it is 1 again.
            while (spawner.m_CarList.Count < cars)
            {
                spawner.m_CarSpawnable = true;
                spawner.AddCar(1 + spawner.m_CarList.Count % 3);
            }
            // Spread them round the loop, as a long session would.
            for (var i = 0; i < spawner.m_CarList.Count; i++)
                spawner.m_CarList[i].m_SplineController!.Distance = spline.Length * i / spawner.m_CarList.Count;
            runner.RunFor(3.0);
            Velmo.Bench.Measure.WarmUp(Step, 1.0);
            // Large counts use fewer frames per batch to keep the run short; the median is per
            // frame either way. Allocation is measured for 100 cars only, and NaN marks it as not
            // taken elsewhere.
            var frameNs = Velmo.Bench.Measure.MedianNs(Step, 15, cars >= 5000 ? 10 : 60);
            var bytes = cars == 100 ? Velmo.Bench.Measure.BytesPerCall(Step, 600) : double.NaN;
            var loopNs = StructLoop(engine, spline, cars);
            return (frameNs, baseNs, bytes, loopNs);
        }
        finally
        {
            EngineLog.RemoveSink(quiet);
            Directory.Delete(dir, recursive: true);
        }
    }

    private struct Point
    {
        public float Distance;
        public float Speed;
        public Vector3 Position;
        public ulong Inside; // one bit per trigger, for enter detection
    }

    /// <summary>Per frame: move every point along the spline, and at each 0.02 s step test it against every trigger's box.</summary>
    private static double StructLoop(VelmoEngine engine, Spline spline, int count)
    {
        var colliders = new List<Collider>();
        engine.FindAll(colliders);
        // At most 64 triggers are kept because Point.Inside has 64 bits. The boxes are fixed once,
        // before timing, and aligned to the world axes: a size of 2 at scale 3 reaches 3 to each
        // side of the centre.
        var boxes = colliders.Where(c => c.IsTrigger).Take(64).Select(c =>
        {
            var centre = c.Transform.TransformPoint(c.Center);
            var half = c.Size * c.Transform.LossyScale / 2f;
            return (Min: centre - half, Max: centre + half);
        }).ToArray();
        var points = new Point[count];
        for (var i = 0; i < count; i++) points[i] = new Point { Distance = spline.Length * i / count, Speed = 6f };
        var length = spline.Length;
        var backlog = 0.0;
        var entered = 0;
        void Frame()
        {
            const float dt = 1f / 60f;
            for (var i = 0; i < points.Length; i++)
            {
                // The ref makes the changes land in the array; a plain local would be a copy and
                // the points would never move.
                ref var p = ref points[i];
                p.Distance += p.Speed * dt;
                // One subtraction is enough while the spline is longer than a frame's step, which
                // is 6 / 60 = 0.1.
                if (p.Distance >= length) p.Distance -= length;
                p.Position = spline.GetPointAtDistance(p.Distance);
                // The tangent is discarded, but looking it up keeps its cost in the loop's figure.
                _ = spline.GetTangentAtDistance(p.Distance);
            }
            backlog += dt;
            // Frames of 1/60 s are shorter than the 0.02 s step, so the remainder carries over:
            // the first frame runs no test, the second runs one and leaves about 0.013 s.
            while (backlog >= 0.02)
            {
                backlog -= 0.02;
                for (var i = 0; i < points.Length; i++)
                {
                    ref var p = ref points[i];
                    for (var b = 0; b < boxes.Length; b++)
                    {
                        // Clamping leaves a position unchanged only when it lies in the box, edges
                        // included. An entry counts when the trigger's bit was clear, so staying
                        // inside adds nothing until the point has left and come back.
                        var inside = Vector3.Clamp(p.Position, boxes[b].Min, boxes[b].Max) == p.Position;
                        var bit = 1UL << b;
                        if (inside && (p.Inside & bit) == 0) entered++;
                        p.Inside = inside ? p.Inside | bit : p.Inside & ~bit;
                    }
                }
            }
        }
        Velmo.Bench.Measure.WarmUp(Frame, 0.5);
        var ns = Velmo.Bench.Measure.MedianNs(Frame, 15, count >= 5000 ? 20 : 100);
        // Using the count after the timing keeps the trigger tests from being dropped as work
        // without a result.
        GC.KeepAlive(entered);
        return ns;
    }

    /// <summary>
    /// Drops each message it receives; the finally block in Measure removes the same instance that
    /// was added.
    /// </summary>
    private sealed class QuietLog : ILogSink
    {
        public void Write(LogKind kind, string message, string stackTrace) { }
    }
}
