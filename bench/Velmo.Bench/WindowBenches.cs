using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmo.Content;
using Velmo.Desktop;
using Velmo.Desktop.Window;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Velmo.Bench;

/// <summary>The one window the window benchmarks share (raylib has one window per process), unpaced.</summary>
internal static class WindowSession
{
    /// <summary>
    /// With _problem this records three states: both null before a window is opened, _host set
    /// while it is open, _problem set once opening has failed.
    /// </summary>
    private static WindowHost? _host;
    private static string? _problem;

    /// <summary>The window, or null with <paramref name="problem"/> when there is no display.</summary>
    public static WindowHost? Host(out string problem)
    {
        // A failure is remembered, so later callers get the same reason without a second attempt
        // to open the window.
        if (_host is null && _problem is null)
        {
            _host = WindowHost.Open(new HostOptions(), out var why);
            if (_host is null) _problem = why;
            else _host.Unpaced = true;
        }
        problem = _problem ?? "";
        return _host;
    }

    /// <summary>
    /// Does nothing when no window is open. After closing a real one, the next call to Host opens
    /// another, because both fields are null again.
    /// </summary>
    public static void Close()
    {
        _host?.Dispose();
        _host = null;
    }

    /// <summary>
    /// Nearest rank on a sorted copy. With the 600 samples gathered here the median is index 299
    /// and p99 is index 593, so six samples lie above it. An empty list makes Clamp throw.
    /// </summary>
    public static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}

/// <summary>
/// 1,000 whole cars (three boxes, four cylinders and a level label each, from the game's own car
/// template) drawn by the host from the scene, against a hand-written raylib loop drawing the same
/// primitives from a struct array: the same faces culled, lit the same way, the label in the same
/// nine passes (outline and face) in the host's own font at its size. Alternating blocks, so drift in the machine hits both alike.
/// </summary>
public sealed class WindowFrameBench : IBenchmark
{
    public const int Cars = 1000;
    private const int Block = 60;
    private const int Blocks = 10;

    /// <summary>
    /// Null until Measure has run; JitterBench reads these lists too, after its own call to
    /// Measure.
    /// </summary>
    internal static List<double>? HostTimes;
    internal static List<double>? RawTimes;
    internal static List<double>? BufferedTimes;

    public string Name => "window-frame";

    public IEnumerable<BenchRow> Run()
    {
        if (!Measure(out var problem)) return [new BenchRow("window-frame", "skipped: " + problem, double.NaN, "")];
        // The lists can't be null here, because Measure returns true only once all three exist.
        var host = WindowSession.Percentile(HostTimes!, 0.5);
        var raw = WindowSession.Percentile(RawTimes!, 0.5);
        var buffered = WindowSession.Percentile(BufferedTimes!, 0.5);
        // The same host median appears in both rows, set against each of the two raw ways.
        return
        [
            new BenchRow("window-frame", $"{Cars} cars: host frame (step + draw) vs raw raylib, one buffer like the host, medians", host, "ms") { Baseline = buffered, Limit = 1.1 },
            new BenchRow("window-frame", $"{Cars} cars: host frame vs raw raylib, a call per vertex (its own shape functions' way)", host, "ms") { Baseline = raw, Limit = 1.1 },
        ];
    }

    /// <summary>
    /// Fills the three time lists, or returns false with the reason when there is no window. A
    /// second call finds HostTimes set and returns at once, leaving the lists as they are.
    /// </summary>
    internal static bool Measure(out string problem)
    {
        if (HostTimes is not null)
        {
            problem = "";
            return true;
        }
        var host = WindowSession.Host(out problem);
        if (host is null) return false;
        var dir = Directory.CreateTempSubdirectory("velmo-window-bench-").FullName;
        try
        {
            // Both using declarations sit inside the try, so on leaving it the raw cars are
            // disposed first, then the engine, and only then does finally delete the directory the
            // engine was given.
            using var engine = CarScene(dir, out var raw);
            // An out variable can't be declared with using, so this second name is there to
            // dispose it.
            using var rawCars = raw;
            HostTimes = [];
            RawTimes = [];
            BufferedTimes = [];
            Warm(host, engine, raw);
            for (var b = 0; b < Blocks; b++)
            {
                // Each round times one block of all three ways, so none of them has a stretch of
                // the run to itself.
                HostBlock(host, engine, HostTimes);
                raw.Buffered = false;
                RawBlock(raw, RawTimes);
                raw.Buffered = true;
                RawBlock(raw, BufferedTimes);
            }
            return true;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Repeats whole rounds of 180 untimed frames until 1.5 seconds have passed; the clock is read
    /// only between rounds, so the last one may run over. Both raw ways take part, which means the
    /// mesh that Flush creates on first use exists before timing starts.
    /// </summary>
    private static void Warm(WindowHost host, VelmoEngine engine, RawCars raw)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < 1.5)
        {
            HostBlock(host, engine, null);
            raw.Buffered = false;
            RawBlock(raw, null);
            raw.Buffered = true;
            RawBlock(raw, null);
        }
    }

    /// <summary>
    /// A null list runs the block untimed. Each time spans from the end of one frame to the end of
    /// the next.
    /// </summary>
    private static void HostBlock(WindowHost host, VelmoEngine engine, List<double>? times)
    {
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < Block; i++)
        {
            // The step is a fixed 1/60 s however long the frame really took, so every run
            // simulates the same thing.
            host.Frame(engine, 1f / 60f);
            var now = Stopwatch.GetTimestamp();
            times?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
    }

    private static void RawBlock(RawCars raw, List<double>? times)
    {
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < Block; i++)
        {
            raw.Frame();
            var now = Stopwatch.GetTimestamp();
            times?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
    }

    /// <summary>A camera, a light and <see cref="Cars"/> cars of the game's template on a grid, all in view; the raw side gets the same cars as a struct array.</summary>
    private static VelmoEngine CarScene(string dir, out RawCars raw)
    {
        var engine = new VelmoEngine(new EngineOptions { PersistentDataPath = dir });
        PlatformServices.Register(engine);
        var cameraObject = new SceneObject(engine, "Camera") { Tag = Velmo.Engine.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Velmo.Engine.Camera>();
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = new Vector3(0f, 70f, -50f);
        cameraObject.Transform.EulerAngles = new Vector3(52f, 0f, 0f);
        var light = new SceneObject(engine, "Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        string[] colors = ["#E5484D", "#3E8EED", "#46A758"];
        // Three kinds of car, levels 1 to 3, each with its own colour. Speed is zero because the
        // raw side draws from poses recorded once; a moving car would leave its copy behind.
        var templates = colors.Select((c, i) => CarTemplates.For(new CarDataScript { m_Level = i + 1, m_Color = c, m_Speed = 0f })).ToArray();
        // For 1,000 cars this is ceil(26.5) = 27 columns and so 38 rows, spread over x from -43.2
        // to 40 and z from -30 to 125.4.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(Cars * 0.7f));
        var poses = new List<(Vector3 Position, Quaternion Rotation, int Kind)>();
        var samples = new SceneObject[templates.Length];
        for (var i = 0; i < Cars; i++)
        {
            var position = new Vector3((i % columns - columns / 2f) * 3.2f, 0f, (i / columns) * 4.2f - 30f);
            // Turns each car 37 degrees further than the last. As 37 and 360 share no factor, the
            // headings repeat only after 360 cars, so the cars show the camera and the light many
            // different sides.
            var rotation = Velmo.Engine.Transform.FromEuler(new Vector3(0f, (i * 37) % 360, 0f));
            var car = templates[i % 3].Instantiate(position, rotation);
            // The first car of each kind becomes the sample from which RawCars reads its parts and
            // label.
            samples[i % 3] ??= car;
            poses.Add((position, rotation, i % 3));
        }
        // Comes last because the constructor reads the camera, the light and the sample cars from
        // the finished scene.
        raw = new RawCars(engine, samples, poses);
        return engine;
    }
}

/// <summary>p99 against the median frame: the game in the window, and the 1,000-car scene.</summary>
public sealed class JitterBench : IBenchmark
{
    public string Name => "jitter";

    public IEnumerable<BenchRow> Run()
    {
        var rows = new List<BenchRow>();
        // Measures the game now, or reuses the figures if another benchmark has already asked for
        // them.
        if (WindowGame.Measure(out var problem))
        {
            var t = WindowGame.Times!;
            // The median of the same samples serves as the baseline, so the row compares slow
            // frames with typical ones and not with another program.
            rows.Add(new BenchRow("jitter", $"the game, {WindowGame.CarCount} cars, window: p99 frame vs median frame", WindowSession.Percentile(t, 0.99), "ms") { Baseline = WindowSession.Percentile(t, 0.5), Limit = 1.5 });
        }
        else rows.Add(new BenchRow("jitter", "skipped: " + problem, double.NaN, ""));
        // Has no else branch: both measurements need the same window, so the row above has already
        // given the reason.
        if (WindowFrameBench.Measure(out problem))
        {
            var t = WindowFrameBench.HostTimes!;
            rows.Add(new BenchRow("jitter", $"{WindowFrameBench.Cars} cars scene, window: p99 frame vs median frame", WindowSession.Percentile(t, 0.99), "ms") { Baseline = WindowSession.Percentile(t, 0.5), Limit = 1.5 });
            var r = WindowFrameBench.BufferedTimes!;
            rows.Add(new BenchRow("jitter", $"{WindowFrameBench.Cars} cars raw raylib, one buffer (for reference): p99 vs median", WindowSession.Percentile(r, 0.99), "ms") { Baseline = WindowSession.Percentile(r, 0.5) });
        }
        return rows;
    }
}

/// <summary>
/// The game's level in the window with 100 cars after ten minutes of play, run by the program's own
/// loop (the host's frame with the session's per-frame work before it): allocation and frame times
/// over 600 steady frames.
/// </summary>
internal static class WindowGame
{
    public const int CarCount = 100;
    /// <summary>
    /// Also marks whether the measurement has been made: Measure returns early when it is not null.
    /// </summary>
    public static List<double>? Times;
    public static long Bytes;
    public static long BytesWithoutSave;
    public static int Collections;

    public static bool Measure(out string problem)
    {
        if (Times is not null)
        {
            problem = "";
            return true;
        }
        var host = WindowSession.Host(out problem);
        if (host is null) return false;
        using var level = RoadLevel.Start(CarCount);
        using var stop = new StopSignals();
        var times = new List<double>(600);
        var last = Stopwatch.GetTimestamp();
        void Timed()
        {
            level.Session.BeforeFrame();
            var now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
        long Loop(int frames, Action beforeFrame)
        {
            var options = new HostOptions { Frames = level.Engine.Time.FrameCount + frames };
            var before = GC.GetAllocatedBytesForCurrentThread();
            host.Run(level.Engine, options, stop, beforeFrame);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Loop(300, level.Session.BeforeFrame);
        // Ten minutes of play headless, so caches that grow with the session have grown.
        level.Runner.RunFor(600.0);
        Loop(300, level.Session.BeforeFrame);
        var player = Velmo.Data.Local.PlayerData.Instance!;
        var interval = player.m_AutoSaveSeconds;
        player.m_AutoSaveSeconds = 1e9f;
        var setUp = Loop(0, Timed);
        var gen0 = GC.CollectionCount(0);
        last = Stopwatch.GetTimestamp();
        BytesWithoutSave = Loop(600, Timed) - setUp;
        Collections = GC.CollectionCount(0) - gen0;
        Times = times;
        // The same frames with the autosave on: its frames' cost, on a row of its own.
        player.m_AutoSaveSeconds = 1f;
        Bytes = Loop(600, level.Session.BeforeFrame) - setUp;
        player.m_AutoSaveSeconds = interval;
        return true;
    }
}

/// <summary>
/// Bytes and gen-0 collections over 600 steady frames of the level with cars paying, labels rising
/// and the HUD counting, each frame the program's own (the host's loop and the session's per-frame
/// work, the once-a-second crash copy among it): headless, then in the window. The autosave's frames
/// and the crash copy are measured on rows of their own.
/// </summary>
public sealed class AllocationBench : IBenchmark
{
    public string Name => "alloc";

    public IEnumerable<BenchRow> Run()
    {
        var rows = new List<BenchRow>();
        using (var level = RoadLevel.Start(100))
        {
            using var stop = new StopSignals();
            long Loop(int frames)
            {
                var options = new HostOptions { Frames = level.Engine.Time.FrameCount + frames };
                var before = GC.GetAllocatedBytesForCurrentThread();
                GameHost.RunHeadless(level.Engine, options, stop, level.Session.BeforeFrame);
                return GC.GetAllocatedBytesForCurrentThread() - before;
            }
            level.Runner.RunFor(600.0);
            Loop(600);
            var player = Velmo.Data.Local.PlayerData.Instance!;
            var coins = player.m_Data.m_Currencies.m_Coin.m_Value;
            var interval = player.m_AutoSaveSeconds;
            player.m_AutoSaveSeconds = 1e9f;
            var setUp = Loop(0); // the loop's own start (its runner and stop test), not a frame
            var gen0 = GC.CollectionCount(0);
            var bytes = Loop(600) - setUp;
            var collections = GC.CollectionCount(0) - gen0;
            var paid = player.m_Data.m_Currencies.m_Coin.m_Value - coins;
            rows.Add(new BenchRow("alloc", $"headless, 100 cars, after 10 min, the program's loop: bytes over 600 frames, no autosave among them ({paid} coins paid)", bytes, "B") { Limit = 0 });
            rows.Add(new BenchRow("alloc", "headless, the program's loop: gen-0 collections over those 600 frames", collections, "") { Limit = 0 });
            // The autosave every game second, so its frames show: what a save costs, on its own row.
            player.m_AutoSaveSeconds = 1f;
            var saves = Loop(600) - setUp;
            player.m_AutoSaveSeconds = interval;
            rows.Add(new BenchRow("alloc", "headless, the program's loop with an autosave every second (10 saves): bytes over 600 frames", saves, "B"));

            // The crash copy on its own: the record copied as the session does once a wall-clock second.
            var progress = new LastGoodProgress(level.Engine, TimeSpan.Zero);
            Velmo.Bench.Measure.WarmUp(progress.Keep, 0.3);
            var perCopy = Velmo.Bench.Measure.BytesPerCall(progress.Keep, 1000);
            var ns = Velmo.Bench.Measure.MedianNs(progress.Keep, 9, 200);
            rows.Add(new BenchRow("alloc", $"crash copy of the record (once a wall-clock second), 100 cars: bytes per copy ({ns / 1000:F1} us each)", perCopy, "B") { Limit = 0 });
        }
        if (WindowGame.Measure(out var problem))
        {
            rows.Add(new BenchRow("alloc", $"window, {WindowGame.CarCount} cars, after 10 min, the program's loop: bytes over 600 frames, no autosave among them", WindowGame.BytesWithoutSave, "B") { Limit = 0 });
            rows.Add(new BenchRow("alloc", "window, the program's loop: gen-0 collections over those 600 frames", WindowGame.Collections, "") { Limit = 0 });
            rows.Add(new BenchRow("alloc", "window, the program's loop with an autosave every second: bytes over 600 frames", WindowGame.Bytes, "B"));
        }
        else rows.Add(new BenchRow("alloc", "window skipped: " + problem, double.NaN, ""));
        return rows;
    }
}

/// <summary>
/// The raw side of the car frame: a struct array of car poses and the parts of one car, drawn with
/// raylib's immediate calls (what its own cube and cylinder functions send), back faces dropped on
/// the CPU as the host does, lit by the same light.
/// </summary>
internal sealed class RawCars : IDisposable
{
    /// <summary>
    /// Kind is an index into both _parts and _labels, so it must be below the number of samples.
    /// </summary>
    private readonly (Vector3 Position, Quaternion Rotation, int Kind)[] _cars;
    private readonly Part[][] _parts;
    private readonly (Vector3 Local, string Text, float Size)[] _labels;
    private readonly UnitShape _cylinder = UnitShape.Cylinder(20);
    /// <summary>
    /// Taken from the first sample and applied to every car, so all kinds must share one root
    /// scale.
    /// </summary>
    private readonly Vector3 _scale;
    private readonly Camera3D _camera;
    private readonly Vector3 _eye;
    private readonly Vector3 _forward;
    private readonly Vector3 _right;
    private readonly Vector3 _up;
    private readonly float _tanY;
    private readonly Vector3 _toLight;
    private readonly Vector3 _lightColor;
    private readonly float _ambient;
    private readonly EngineColor _background;
    /// <summary>
    /// Scratch space for one cylinder's points, normals and colours. Each call to Cylinder
    /// overwrites it, so drawing wheels allocates nothing.
    /// </summary>
    private readonly Vector3[] _p;
    private readonly Vector3[] _n;
    private readonly Vector3[] _c;
    private readonly FontFace _face;
    private readonly Font _font;
    /// <summary>
    /// This is 65,535 vertices. Being a multiple of three, it is reached only at the end of a
    /// triangle, so the flush in Vertex never splits one.
    /// </summary>
    private const int BufferVertices = 3 * 21845;   // whole triangles
    private readonly float[] _positions = new float[BufferVertices * 3];
    private readonly byte[] _colors = new byte[BufferVertices * 4];
    /// <summary>
    /// Vertices written but not yet drawn; each takes three floats in _positions and four bytes in
    /// _colors.
    /// </summary>
    private int _count;
    /// <summary>
    /// The current colour: Color sets it and the vertices that follow take it, until the next call.
    /// </summary>
    private byte _r, _g, _b;
    /// <summary>
    /// Created with the material by the first Flush that has something to draw, then refilled by
    /// each later one.
    /// </summary>
    private Raylib_cs.Mesh _mesh;
    private Material _material;

    /// <summary>Write vertices to one buffer and draw it, as the host does, instead of raylib's call per vertex.</summary>
    public bool Buffered { get; set; }

    /// <summary>
    /// Position is relative to the car root and turns with the car. Offset is the shape's shift
    /// from its own object, so it turns with the part as well.
    /// </summary>
    private readonly record struct Part(bool Cylinder, Vector3 Position, Quaternion Rotation, Vector3 Size, Vector3 Offset, Vector3 Rgb);

    public RawCars(VelmoEngine engine, SceneObject[] samples, List<(Vector3, Quaternion, int)> cars)
    {
        _cars = [.. cars];
        // Every drawn part and the label, placed relative to the car root (through the model that sits in its lane).
        static IEnumerable<T> Below<T>(Velmo.Engine.Transform t) where T : class
        {
            // Goes through the tree depth first, leaving out the starting object itself. It
            // descends below a match too, so nested parts are found.
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                if (child.SceneObject.GetComponent<T>() is { } c) yield return c;
                foreach (var d in Below<T>(child)) yield return d;
            }
        }
        // Undoes the car's placement in reverse order: position, then rotation, then scale. For an
        // unturned car at (10, 0, 0) with scale 2, a part at (12, 0, 0) comes out as (1, 0, 0).
        // Parts applies the steps forwards again for each pose. No component of the car's scale
        // may be zero.
        static (Vector3 Position, Quaternion Rotation, Vector3 Scale) Relative(Velmo.Engine.Transform car, Velmo.Engine.Transform part)
            => (Vector3.Transform(part.Position - car.Position, Quaternion.Inverse(car.Rotation)) / car.LossyScale,
                Quaternion.Inverse(car.Rotation) * part.Rotation,
                part.LossyScale / car.LossyScale);
        // Disabled shapes are left out, and a shape that is not a cylinder is drawn as a box.
        _parts = samples.Select(car => Below<ShapeRenderer>(car.Transform).Where(s => s.Enabled).Select(s =>
        {
            var (position, rotation, scale) = Relative(car.Transform, s.Transform);
            return new Part(s.Shape == ShapeKind.Cylinder, position, rotation, s.Size * scale, s.Offset * scale, new Vector3(s.Color.R, s.Color.G, s.Color.B));
        }).ToArray()).ToArray();
        // Takes the first text found under each sample and uses it for all cars of that kind;
        // First throws if a sample has none.
        _labels = samples.Select(car => Below<WorldText>(car.Transform).Select(t => (Relative(car.Transform, t.Transform).Position, t.Text, t.Size)).First()).ToArray();
        _scale = samples[0].Transform.LocalScale;
        var t = engine.Rendering.Cameras[0].Transform;
        _eye = t.Position;
        _forward = t.Forward;
        _right = t.Right;
        _up = t.Up;
        // The tangent of half the 60-degree view, about 0.577, which Label uses to project by
        // hand. It must agree with the angle given to _camera and with the one set in CarScene.
        _tanY = MathF.Tan(60f * MathF.PI / 360f);
        _camera = new Camera3D(Gl(_eye), Gl(_eye + _forward), Gl(_up), 60f, CameraProjection.Perspective);
        var light = engine.Rendering.Lights[0];
        // Points from a surface towards the light, so a face turned to the light has a positive
        // dot product in Lit.
        _toLight = -Vector3.Normalize(light.Transform.Forward);
        _lightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        _ambient = light.Ambient;
        _background = engine.Rendering.Background;
        _p = new Vector3[_cylinder.Positions.Length];
        _n = new Vector3[_cylinder.Positions.Length];
        _c = new Vector3[_cylinder.Positions.Length];
        // The host's own face, rasterised and filtered the same way: glyphs cost what the host's cost.
        _face = FontFace.Load(FontFace.BoldPaths);
        _font = _face.Font;
    }

    public void Frame()
    {
        var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(20, 22, 26, 255));
        Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, WorldRenderer.ToRl(_background));
        // The letterbox counts y from the top and the viewport from the bottom. In a window 1,000
        // high, a box at y 100 with height 700 starts at 1000 - 100 - 700 = 200.
        Rlgl.Viewport(box.X, Raylib.GetRenderHeight() - box.Y - box.Height, box.Width, box.Height);
        var camera = _camera;
        camera.FovY = 60f;
        Raylib.BeginMode3D(camera);
        // Face and Cylinder drop the back faces themselves. Mirroring z also reverses the winding
        // of every triangle, so culling by winding must be off.
        Rlgl.DisableBackfaceCulling();
        if (Buffered)
        {
            // DrawMesh draws at once, while the background rectangle still waits in raylib's
            // batch. Sending the batch first keeps the background behind the cars.
            Rlgl.DrawRenderBatchActive();
            Parts(cylinders: false);
            Parts(cylinders: true);
            // Draws the last, partly filled buffer; full ones have already gone out from Vertex.
            Flush();
        }
        else
        {
            // Boxes in one run of quads, wheels in one run of triangles, as raylib batches them best.
            Rlgl.Begin(DrawMode.Quads);
            Parts(cylinders: false);
            Rlgl.End();
            Rlgl.Begin(DrawMode.Triangles);
            Parts(cylinders: true);
            Rlgl.End();
        }
        Raylib.EndMode3D();
        // Culling and viewport are shared raylib state. Both are put back before the labels, which
        // are placed in pixels of the whole window.
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        foreach (var (position, rotation, kind) in _cars)
        {
            var (local, text, size) = _labels[kind];
            Label(position + Vector3.Transform(local * _scale, rotation), text, size, box);
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Draws either the boxes or the cylinders of every car. Unbuffered drawing needs the split,
    /// since quads and triangles can't share one Begin and End.
    /// </summary>
    private void Parts(bool cylinders)
    {
        foreach (var (position, rotation, kind) in _cars)
        {
            foreach (var part in _parts[kind])
            {
                if (part.Cylinder != cylinders) continue;
                var r = rotation * part.Rotation;
                var size = part.Size * _scale;
                // The part's position turns with the car alone, but its offset turns with the car
                // and the part together.
                var centre = position + Vector3.Transform(part.Position * _scale, rotation) + Vector3.Transform(part.Offset * _scale, r);
                if (part.Cylinder) Cylinder(centre, r, size, part.Rgb);
                else Box(centre, r, size, part.Rgb);
            }
        }
    }

    /// <summary>
    /// Builds the six faces from the box's turned axes. Each is given by its centre, its outward
    /// normal and two half edges.
    /// </summary>
    private void Box(Vector3 c, Quaternion r, Vector3 size, Vector3 rgb)
    {
        var ax = Vector3.Transform(Vector3.UnitX, r);
        var ay = Vector3.Transform(Vector3.UnitY, r);
        var az = Vector3.Transform(Vector3.UnitZ, r);
        var hx = ax * (size.X * 0.5f);
        var hy = ay * (size.Y * 0.5f);
        var hz = az * (size.Z * 0.5f);
        Face(c + hx, ax, hy, hz, rgb);
        Face(c - hx, -ax, hy, hz, rgb);
        Face(c + hy, ay, hz, hx, rgb);
        Face(c - hy, -ay, hz, hx, rgb);
        Face(c + hz, az, hx, hy, rgb);
        Face(c - hz, -az, hx, hy, rgb);
    }

    private void Face(Vector3 c, Vector3 normal, Vector3 u, Vector3 v, Vector3 rgb)
    {
        // Drops a face whose normal points away from the eye. With the eye at (0, 70, -50), a top
        // face at the origin gives -70 and is drawn, while a bottom face gives 70 and is skipped.
        // A face seen exactly edge on gives 0 and is skipped as well.
        if (Vector3.Dot(normal, c - _eye) >= 0f) return;
        Color(Lit(rgb, normal));
        // The corners go round the edge in order, as a quad needs. Buffered, the same walk becomes
        // two triangles, corners 1, 2, 3 and 1, 3, 4, making six vertices.
        Vertex(c + u + v);
        Vertex(c - u + v);
        Vertex(c - u - v);
        if (Buffered)
        {
            // Triangles, not quads: the corner shared with the first triangle goes in again.
            Vertex(c + u + v);
            Vertex(c - u - v);
        }
        Vertex(c + u - v);
    }

    private void Cylinder(Vector3 c, Quaternion r, Vector3 size, Vector3 rgb)
    {
        var shape = _cylinder;
        // Normals are scaled by the inverse of the size, which keeps them at right angles to a
        // surface stretched unevenly. No side may be zero.
        var inverse = new Vector3(1f / size.X, 1f / size.Y, 1f / size.Z);
        for (var i = 0; i < _p.Length; i++)
        {
            _p[i] = c + Vector3.Transform(shape.Positions[i] * size, r);
            _n[i] = Vector3.Normalize(Vector3.Transform(shape.Normals[i] * inverse, r));
            // Lit once for each vertex, so triangles that share a vertex share its colour and the
            // light blends across the side.
            _c[i] = Lit(rgb, _n[i]);
        }
        var idx = shape.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], d = idx[t + 2];
            // The sum of the three vertex normals stands in for the face's own. Only the sign of
            // the product counts, so the sum needs no averaging.
            if (Vector3.Dot(_n[a] + _n[b] + _n[d], _p[a] - _eye) >= 0f) continue;
            Color(_c[a]);
            Vertex(_p[a]);
            Color(_c[b]);
            Vertex(_p[b]);
            Color(_c[d]);
            Vertex(_p[d]);
        }
    }

    /// <summary>
    /// Projects the label's point onto the letterbox by hand and draws the text centred there, at a
    /// size that shrinks with distance.
    /// </summary>
    private void Label(Vector3 p, string text, float size, in Letterbox box)
    {
        var d = p - _eye;
        var z = Vector3.Dot(d, _forward);
        // Leaves out points behind the eye or almost level with it, where the divisions below
        // would flip the picture or blow up.
        if (z <= 0.01f) return;
        var aspect = box.Aspect;
        // The divisor is half the view's width at that depth, so x runs from -1 at the left edge
        // to 1 at the right; y does the same with half the height.
        var x = Vector3.Dot(d, _right) / (z * _tanY * aspect);
        var y = Vector3.Dot(d, _up) / (z * _tanY);
        // The view is 2 * z * _tanY high at depth z. A label of size 1 at depth 50 fills 1 / 57.7
        // of it, or 17.3 pixels of a box 1,000 high, before the division by CapHeight.
        var pixels = size * 0.5f / (z * _tanY) * box.Height / TextPainter.CapHeight;
        if (pixels < 2f) return;
        // Glyph advances are stored for the font's base size, and this brings them to the drawn
        // size.
        var scale = pixels / _font.BaseSize;
        var width = 0f;
        foreach (var ch in text) width += Raylib.GetGlyphInfo(_font, ch).AdvanceX * scale;
        // Maps -1..1 to the letterbox, with y turned over because pixels count downwards, then
        // steps back by half the text's width and height to centre it.
        var at = new Vector2(MathF.Round(box.X + (x * 0.5f + 0.5f) * box.Width - width / 2f), MathF.Round(box.Y + (0.5f - y * 0.5f) * box.Height - pixels / 2f));
        // The outline is 6 percent of the text height but at least one pixel: text of 50 pixels
        // gets 3.
        var rim = MathF.Max(1f, pixels * 0.06f);
        var edge = new RlColor(0, 0, 0, 153);
        foreach (var ch in text)
        {
            // Eight dark copies around the centre make the outline, and the white face goes over
            // them last.
            for (var dx = -1; dx <= 1; dx++)
                for (var dy = -1; dy <= 1; dy++)
                    if (dx != 0 || dy != 0) Raylib.DrawTextCodepoint(_font, ch, at + new Vector2(dx * rim, dy * rim), pixels, edge);
            Raylib.DrawTextCodepoint(_font, ch, at, pixels, RlColor.White);
            at.X += Raylib.GetGlyphInfo(_font, ch).AdvanceX * scale;
        }
    }

    /// <summary>
    /// Ambient light plus the light's colour times the cosine of its angle to the normal. At 60
    /// degrees that is half the light; a face turned away gets the ambient part alone. The normal
    /// must have length one.
    /// </summary>
    private Vector3 Lit(Vector3 rgb, Vector3 normal) => rgb * (_lightColor * MathF.Max(0f, Vector3.Dot(normal, _toLight)) + new Vector3(_ambient));

    /// <summary>
    /// Keeps the colour for the vertices that follow; unbuffered, it is also sent to raylib, which
    /// remembers it in the same way.
    /// </summary>
    private void Color(Vector3 c)
    {
        _r = WorldRenderer.ToByte(c.X);
        _g = WorldRenderer.ToByte(c.Y);
        _b = WorldRenderer.ToByte(c.Z);
        if (!Buffered) Rlgl.Color4ub(_r, _g, _b, 255);
    }

    /// <summary>
    /// Sends one vertex at once or stores it with the current colour. Either way z is negated here,
    /// to match the camera that the constructor mirrored with Gl.
    /// </summary>
    private void Vertex(Vector3 p)
    {
        if (!Buffered)
        {
            Rlgl.Vertex3f(p.X, p.Y, -p.Z);
            return;
        }
        // Checked before writing, so the arrays are never overrun, however many cars there are.
        if (_count == BufferVertices) Flush();
        _positions[3 * _count] = p.X;
        _positions[3 * _count + 1] = p.Y;
        _positions[3 * _count + 2] = -p.Z;
        _colors[4 * _count] = _r;
        _colors[4 * _count + 1] = _g;
        _colors[4 * _count + 2] = _b;
        _colors[4 * _count + 3] = 255;
        _count++;
    }

    /// <summary>The buffered way: the vertices so far in one upload and one draw.</summary>
    private unsafe void Flush()
    {
        if (_count == 0) return;
        // A default material has no maps until it is loaded, so this holds only on the first draw.
        // The mesh is made at full capacity once and never grows.
        if (_material.Maps is null)
        {
            var mesh = new Raylib_cs.Mesh { VertexCount = BufferVertices, TriangleCount = BufferVertices / 3 };
            mesh.Vertices = (float*)Raylib.MemAlloc(BufferVertices * 3 * sizeof(float));
            mesh.Colors = (byte*)Raylib.MemAlloc(BufferVertices * 4);
            // Uploaded as dynamic, because its contents are replaced at every flush.
            Raylib.UploadMesh(ref mesh, true);
            _mesh = mesh;
            _material = Raylib.LoadMaterialDefault();
        }
        // In raylib's mesh, buffer 0 holds positions and buffer 3 colours. Only the filled part of
        // each array is sent.
        Raylib.UpdateMeshBuffer(_mesh, 0, (ReadOnlySpan<float>)_positions.AsSpan(0, 3 * _count), 0);
        Raylib.UpdateMeshBuffer(_mesh, 3, (ReadOnlySpan<byte>)_colors.AsSpan(0, 4 * _count), 0);
        // A copy of the struct with smaller counts, so only the vertices just written are drawn
        // while _mesh keeps its full size.
        var draw = _mesh;
        draw.VertexCount = _count;
        draw.TriangleCount = _count / 3;
        // The vertices are already in world space, so the transform is the identity.
        Raylib.DrawMesh(draw, _material, Matrix4x4.Identity);
        _count = 0;
    }

    private static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);

    public void Dispose() => _face.Dispose();
}

/// <summary>
/// The game's own level in play in the window (road, moving cars, finish lines paying, labels
/// rising, the HUD counting) at 100 and 1,000 cars, each frame the program's own (the session's
/// per-frame work, then the host's step and draw), against <see cref="RawLevel"/>: raw raylib
/// drawing the same level, its cars moved by the struct road. Alternating blocks, so drift in the
/// machine hits both alike.
/// </summary>
public sealed class WindowLevelBench : IBenchmark
{
    private static readonly int[] CarCounts = [100, 1000];
    private const int Block = 60;
    private const int Blocks = 10;

    public string Name => "window-level";

    public IEnumerable<BenchRow> Run()
    {
        var host = WindowSession.Host(out var problem);
        if (host is null) return [new BenchRow("window-level", "skipped: " + problem, double.NaN, "")];
        var rows = new List<BenchRow>();
        foreach (var cars in CarCounts)
        {
            using var level = RoadLevel.Start(cars);
            Frame(host, level);
            using var raw = new RawLevel(level);
            var start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < 1.5)
            {
                Frame(host, level);
                raw.Frame();
            }
            var times = new List<double>(Block * Blocks);
            var rawTimes = new List<double>(Block * Blocks);
            for (var b = 0; b < Blocks; b++)
            {
                Timed(() => Frame(host, level), times);
                Timed(raw.Frame, rawTimes);
            }
            rows.Add(new BenchRow("window-level", $"the game's level in play, {level.Cars} cars: the program's frame (step + draw of road, cars, finish lines, labels, HUD) vs raw raylib (struct road, static world uploaded once, {raw.StaticVertices} vertices), medians; p99 {WindowSession.Percentile(times, 0.99):F2} vs {WindowSession.Percentile(rawTimes, 0.99):F2} ms", WindowSession.Percentile(times, 0.5), "ms") { Baseline = WindowSession.Percentile(rawTimes, 0.5) });
        }
        return rows;
    }

    private static void Timed(Action frame, List<double> times)
    {
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < Block; i++)
        {
            frame();
            var now = Stopwatch.GetTimestamp();
            times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
    }

    private static void Frame(WindowHost host, RoadLevel level)
    {
        level.Session.BeforeFrame();
        host.Frame(level.Engine, 1f / 60f);
    }
}
