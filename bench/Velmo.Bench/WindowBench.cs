/*
 * Times the window host against direct raylib drawing, counts what steady frames allocate, and
 * times process starts. Run opens one host for the drawing and allocation parts, disposes it, and
 * only then starts child processes. BoxScene builds each scene twice over, as engine objects for
 * HostBlock and as a plain list for RawBlock, so both draw the same boxes. For the bare-window
 * start the program launches itself again with an environment flag, which sends the child's Run
 * straight to BareWindow.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmo.Desktop;
using Velmo.Desktop.Window;
using Velmo.Engine;
using EngineColor = Velmo.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Velmo.Bench;

/// <summary>
/// The window, against raw raylib in the same window: frame times for N boxes drawn by the host
/// from the scene versus N DrawCube calls, in alternating blocks; allocation over steady frames
/// with the interface on screen; and process start to the first presented frame, the real program
/// versus a bare raylib window. Needs a display (xvfb-run here).
/// </summary>
public sealed class WindowBench : IBenchmark
{
    /// <summary>
    /// Set to "1" for a child process only; Run checks it first and TimeToMarker sets it.
    /// </summary>
    private const string BareChild = "VELMO_BENCH_BARE_WINDOW";
    /// <summary>
    /// Frames in a block: with ten timed blocks, each side gathers 1,200 frame times.
    /// </summary>
    private const int Block = 120;
    private const int Blocks = 10;
    private const int Starts = 7;
    private static readonly RlColor Bars = new(20, 22, 26, 255);

    public string Name => "window";

    public IEnumerable<BenchRow> Run()
    {
        // The child started by Startup ends here with no rows. Without this branch it would run
        // the whole benchmark itself and start children of its own.
        if (Environment.GetEnvironmentVariable(BareChild) == "1")
        {
            BareWindow();
            return [];
        }
        var rows = new List<BenchRow>();
        var host = WindowHost.Open(new HostOptions(), out var problem) ?? throw new InvalidOperationException(problem);
        host.Unpaced = true;
        try
        {
            // Boxes is not an iterator: it measures when called and has disposed its engine by the
            // time its rows are added.
            foreach (var n in new[] { 100, 1000 }) rows.AddRange(Boxes(host, n));
            rows.AddRange(Allocation(host));
        }
        finally
        {
            // The window has to close before Startup, so that the timed processes don't start
            // beside one this process still holds open.
            host.Dispose();
        }
        rows.AddRange(Startup());
        return rows;
    }

    private static IEnumerable<BenchRow> Boxes(WindowHost host, int n)
    {
        // The engine and the list describe the same boxes, which is what makes the two times
        // comparable.
        using var engine = BoxScene(n, withInterface: false, out var boxes);
        var camera = RaylibCamera(engine);
        var hostTimes = new List<double>();
        var rawTimes = new List<double>();
        // A block of each to warm up, then alternating blocks, so drift in the machine hits both alike.
        HostBlock(host, engine, null);
        RawBlock(boxes, camera, null);
        for (var b = 0; b < Blocks; b++)
        {
            HostBlock(host, engine, hostTimes);
            RawBlock(boxes, camera, rawTimes);
        }
        var hostMedian = Percentile(hostTimes, 0.5);
        var rawMedian = Percentile(rawTimes, 0.5);
        var name = $"window, {n} boxes";
        return
        [
            new(name, "host frame (step + draw from the scene), median", hostMedian, "ms", ""),
            new(name, "raw DrawCube frame, median", rawMedian, "ms", ""),
            new(name, "host / raw, medians", hostMedian / rawMedian, "x", "<= 1.1"),
            new(name, "host p99 / median", Percentile(hostTimes, 0.99) / hostMedian, "x", "<= 1.5"),
            new(name, "raw p99 / median", Percentile(rawTimes, 0.99) / rawMedian, "x", ""),
        ];
    }

    /// <summary>
    /// Runs one block and, given a list, adds each frame's time to it; null runs the block untimed,
    /// as the warm-up does.
    /// </summary>
    private static void HostBlock(WindowHost host, VelmoEngine engine, List<double>? times)
    {
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < Block; i++)
        {
            host.Frame(engine, 1f / 60f);
            var now = Stopwatch.GetTimestamp();
            times?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            // The end of one frame is the start of the next, so the times join up with no gap
            // between them.
            last = now;
        }
    }

    /// <summary>
    /// The hand-written counterpart of a host frame: the surround, the letterboxed background, then
    /// one DrawCube for each box. The list already holds mirrored positions, so the camera must
    /// come from RaylibCamera, which mirrors in the same way.
    /// </summary>
    private static void RawBlock(List<(Vector3 Position, Vector3 Size, RlColor Color)> boxes, Camera3D camera, List<double>? times)
    {
        var last = Stopwatch.GetTimestamp();
        for (var i = 0; i < Block; i++)
        {
            // Worked out again each frame, so the picture follows the window's current size.
            var box = Letterbox.Fit(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Bars);
            Raylib.DrawRectangle(box.X, box.Y, box.Width, box.Height, new RlColor(140, 190, 240, 255));
            Raylib.BeginMode3D(camera);
            foreach (var (p, s, c) in boxes) Raylib.DrawCube(p, s.X, s.Y, s.Z, c);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            var now = Stopwatch.GetTimestamp();
            times?.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            last = now;
        }
    }

    private static IEnumerable<BenchRow> Allocation(WindowHost host)
    {
        using var engine = BoxScene(1000, withInterface: true, out _);
        // Frames run before counting, so that work done on first use stays out of the steady
        // figure.
        for (var i = 0; i < 300; i++) host.Frame(engine, 1f / 60f);
        var gen0 = GC.CollectionCount(0);
        // Counts this thread's allocations only, while the collection count is for the whole
        // process. Both are read before the loop, and nothing but frames runs between the two byte
        // readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++) host.Frame(engine, 1f / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var collections = GC.CollectionCount(0) - gen0;
        return
        [
            new("window, 1000 boxes + interface", "bytes allocated over 600 steady frames", bytes, "B", "0"),
            new("window, 1000 boxes + interface", "gen-0 collections over 600 steady frames", collections, "", "0"),
        ];
    }

    /// <summary>N boxes on a grid under a camera and a light, all in view; with the interface, a screen of images, icons and text over them.</summary>
    private static VelmoEngine BoxScene(int n, bool withInterface, out List<(Vector3, Vector3, RlColor)> boxes)
    {
        var engine = new VelmoEngine(new EngineOptions { PersistentDataPath = Directory.CreateTempSubdirectory("velmo-window-bench-").FullName });
        var cameraObject = new SceneObject(engine, "Camera") { Tag = Velmo.Engine.Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Velmo.Engine.Camera>();
        camera.FieldOfView = 60f;
        cameraObject.Transform.Position = new Vector3(0f, 38f, -30f);
        cameraObject.Transform.EulerAngles = new Vector3(50f, 0f, 0f);
        var light = new SceneObject(engine, "Light");
        light.AddComponent<DirectionalLight>();
        light.Transform.EulerAngles = new Vector3(50f, -30f, 0f);

        boxes = [];
        // Somewhat deeper than wide: 100 boxes give ceil(7.75) = 8 columns and 13 rows, 1,000 give
        // ceil(24.5) = 25 columns and 40 rows.
        var columns = (int)MathF.Ceiling(MathF.Sqrt(n * 0.6f));
        for (var i = 0; i < n; i++)
        {
            // The remainder picks the column and the whole division the row. With 25 columns, x
            // runs from -17.5 to 16.1 and z from -10 to 44.6.
            var position = new Vector3((i % columns - columns / 2f) * 1.4f, 0.5f, (i / columns) * 1.4f - 10f);
            // Each channel stays between 0.3 and 1. The cycles of 7, 5 and 3 share no factor, so a
            // colour comes back only after 105 boxes.
            var color = new EngineColor(0.3f + 0.7f * (i % 7) / 6f, 0.3f + 0.7f * (i % 5) / 4f, 0.3f + 0.7f * (i % 3) / 2f);
            var o = new SceneObject(engine, "Box");
            o.Transform.Position = position;
            var shape = o.AddComponent<ShapeRenderer>();
            shape.Color = color;
            // The raw copy is mirrored here once, so the timed loop does no conversion. Its size
            // is one unit on every side, while the engine's shape keeps its default size; a change
            // to either must be made to both.
            boxes.Add((Gl(position), Vector3.One, ToRl(color)));
        }
        if (withInterface) Interface(engine);
        return engine;
    }

    private static void Interface(VelmoEngine engine)
    {
        var canvas = new SceneObject(engine, "Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        UIRect Node(SceneObject parent, Vector2 anchor, Vector2 size, Vector2 offset)
        {
            var o = new SceneObject(engine, "Node");
            // With worldPositionStays false the node keeps its local values under the new parent
            // and is not adjusted to hold its old place in the world.
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
            return o.AddComponent<UIRect>().Place(anchor, size, offset);
        }
        var top = Node(canvas, new Vector2(0.5f, 0f), new Vector2(1000f, 160f), new Vector2(0f, 120f));
        var bar = top.SceneObject.AddComponent<Velmo.Engine.Image>();
        bar.Color = new EngineColor(0.1f, 0.14f, 0.3f, 0.85f);
        bar.CornerRadius = 80f;
        top.SceneObject.AddComponent<Shadow>();
        var coins = Node(top.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(800f, 120f), Vector2.Zero).SceneObject.AddComponent<TextLabel>();
        coins.Text = "<color=#FFD040FF>12,345</color> coins  +85/s";
        coins.FontSize = 64f;
        var kinds = Enum.GetValues<IconKind>();
        // Starts at 1, so the enum's first value gets no tile.
        for (var i = 1; i < kinds.Length; i++)
        {
            // Four tiles to a row: i = 6 falls in column 1 of row 1, at offset (405, -390) from
            // its anchor.
            var r = Node(canvas, new Vector2(0f, 1f), new Vector2(200f, 200f), new Vector2(140f + (i - 1) % 4 * 265f, -620f + (i - 1) / 4 * 230f));
            var image = r.SceneObject.AddComponent<Velmo.Engine.Image>();
            image.Color = new EngineColor(0.12f, 0.18f, 0.34f);
            image.CornerRadius = 36f;
            image.Icon = kinds[i];
            image.IconColor = new EngineColor(1f, 0.82f, 0.2f);
            image.OutlineWidth = 4f;
            image.OutlineColor = EngineColor.White;
            var label = Node(r.SceneObject, new Vector2(0.5f, 1f), new Vector2(240f, 40f), new Vector2(0f, -10f)).SceneObject.AddComponent<TextLabel>();
            label.Text = kinds[i].ToString();
            label.FontSize = 30f;
        }
        var progress = Node(canvas, new Vector2(0.5f, 0f), new Vector2(800f, 56f), new Vector2(0f, 260f));
        progress.SceneObject.AddComponent<Velmo.Engine.Image>().CornerRadius = 28f;
        var fill = Node(progress.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch(6f).SceneObject.AddComponent<Velmo.Engine.Image>();
        fill.Color = new EngineColor(0.3f, 0.8f, 0.3f);
        fill.CornerRadius = 22f;
        fill.FillAmount = 0.64f;
    }

    /// <summary>The engine's camera as raylib's, in the mirrored space the host draws in.</summary>
    private static Camera3D RaylibCamera(VelmoEngine engine)
    {
        // Needs a scene with a live camera; BoxScene gives it one under the main camera tag.
        var t = engine.Rendering.LiveCamera!.Transform;
        // raylib takes a point to look at, not a direction, hence position plus forward. The 60
        // repeats the field of view set in BoxScene, and the two must change together.
        return new Camera3D(Gl(t.Position), Gl(t.Position + t.Forward), Gl(t.Up), 60f, CameraProjection.Perspective);
    }

    private static IEnumerable<BenchRow> Startup()
    {
        // Both programs are taken from this benchmark's own output directory and run through
        // dotnet, so they must have been built into it.
        var program = Path.Combine(AppContext.BaseDirectory, "velmo-road.dll");
        var bench = Path.Combine(AppContext.BaseDirectory, "Velmo.Bench.dll");
        var real = new List<double>();
        var bare = new List<double>();
        // Eight pairs run and the first is dropped, leaving seven samples a side. Game and bare
        // window alternate, so a slow spell on the machine touches both.
        for (var i = 0; i <= Starts; i++)
        {
            var dir = Directory.CreateTempSubdirectory("velmo-window-start-").FullName;
            try
            {
                var r = TimeToMarker(program, ["--frames", "1", "--data-dir", dir], null, "Window: first frame presented");
                // Starts this same assembly; the flag, not the arguments, makes its Run open the
                // bare window.
                var b = TimeToMarker(bench, ["--filter", "window"], BareChild, "bare: first frame presented");
                if (i == 0) continue; // the first pair warms the disk cache
                real.Add(r);
                bare.Add(b);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        var realMedian = Percentile(real, 0.5);
        var bareMedian = Percentile(bare, 0.5);
        return
        [
            new("window start", $"process start to first frame, the game (median of {Starts})", realMedian, "ms", ""),
            new("window start", "process start to first frame, bare raylib window", bareMedian, "ms", ""),
            new("window start", "game / bare", realMedian / bareMedian, "x", "<= 1.3"),
        ];
    }

    /// <summary>Milliseconds from starting `dotnet <paramref name="dll"/>` until its standard error shows <paramref name="marker"/>.</summary>
    private static double TimeToMarker(string dll, string[] args, string? flag, string marker)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Changes the child's environment alone; this process never sees the flag.
        if (flag is not null) psi.Environment[flag] = "1";
        // Taken before Process.Start, so creating the process and loading the runtime both count.
        var start = Stopwatch.GetTimestamp();
        using var p = Process.Start(psi)!;
        double? seen = null;
        var log = new System.Text.StringBuilder();
        // Reads on after the marker until the child closes the stream, so the child is never cut
        // short and the log is complete if an error has to show it.
        while (p.StandardError.ReadLine() is { } line)
        {
            log.AppendLine(line);
            // Only the first match sets the time; later lines that contain the marker leave it
            // alone.
            if (seen is null && line.Contains(marker, StringComparison.Ordinal)) seen = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return seen ?? throw new InvalidOperationException($"{Path.GetFileName(dll)} never showed its first frame:\n{log}");
    }

    /// <summary>The baseline: a raylib window that presents one cleared frame and closes.</summary>
    private static void BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(HostOptions.DefaultWindowWidth, HostOptions.DefaultWindowHeight, "bare");
        Raylib.SetTargetFPS(60);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
        Raylib.EndDrawing();
        // Must contain the marker Startup looks for, and must go to standard error, the stream
        // TimeToMarker scans. It follows EndDrawing, which presents the frame.
        Console.Error.WriteLine("bare: first frame presented");
        Raylib.CloseWindow();
    }

    /// <summary>
    /// Negates z to pass from the engine's space to raylib's. Positions and directions both go
    /// through it, so the view stays consistent.
    /// </summary>
    private static Vector3 Gl(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>
    /// Expects channels from 0 to 1 and cuts off the fraction: 0.3 becomes 76.5 and then 76.
    /// </summary>
    private static RlColor ToRl(EngineColor c) => new((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)(c.A * 255f));

    /// <summary>
    /// Takes the value at rank ceil(p * count) from a sorted copy, leaving the caller's order as it
    /// was. For seven values the median is index 3, the middle one; for 1,200 the p99 is index
    /// 1187. The list must not be empty, since Clamp throws when its upper bound is below its
    /// lower.
    /// </summary>
    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }
}
