using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Velmo.Engine;
using RlColor = Raylib_cs.Color;

namespace Velmo.Desktop.Window;

/// <summary>
/// The game in a window, in raylib's classic shape: <see cref="Open"/> (the window and the font;
/// the sound device follows the first frame), <see cref="Run"/> (each frame: input, one engine
/// step, then drawing, which only reads the scene), and <see cref="Dispose"/>. The portrait canvas
/// is scaled to fit the window and the rest is left as dark bars.
/// </summary>
public sealed unsafe class WindowHost : IDisposable
{
    public const int FramesPerSecond = 60;

    /// <summary>Frames a second while the window is in the background or minimised.</summary>
    public const int BackgroundFramesPerSecond = 10;

    private static readonly RlColor Bars = new(20, 22, 26, 255);

    private readonly TextPainter _text;
    private readonly WorldRenderer _world;
    private readonly CanvasRenderer _canvas;
    private readonly WindowInput _input = new();
    private WindowAudio? _audio;
    private WindowPlacement _placement = null!;
    private int _targetFps = FramesPerSecond;
    private bool _everFocused;
    private bool _firstFramePresented;
    private bool _uiScaleRestored;
    private bool _disposed;

    private WindowHost(FontFace face)
    {
        _text = new TextPainter(face);
        _world = new WorldRenderer(_text);
        _canvas = new CanvasRenderer(_text);
    }

    /// <summary>Frames as fast as the machine draws them, no cap (benchmarks).</summary>
    public bool Unpaced { get; set; }

    /// <summary>
    /// Opens the window, or returns null with <paramref name="problem"/> saying in one line why
    /// not and what to do instead. With <paramref name="settingsFolder"/> it comes back as it was
    /// left there and is remembered there at close.
    /// </summary>
    public static WindowHost? Open(HostOptions options, out string problem, string? settingsFolder = null, bool displayChecked = false)
    {
        problem = "";
        if (!displayChecked && !HasDisplay(out problem)) return null;
        var placement = WindowPlacement.Load(settingsFolder, options);
        var glyphs = FontFace.Prepare(FontFace.BoldPaths);
        try
        {
            RaylibLog.Install();
            RaylibLog.Reset();
            RaylibLog.Quiet = true;
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(placement.Width, placement.Height, "Velmo Road");
            RaylibLog.Quiet = false;
            if (!Raylib.IsWindowReady())
            {
                problem = NoWindow("the window could not be created" + (RaylibLog.FirstProblem is { } why ? $" ({OneLine(why)})" : ""));
                FontFace.Discard(glyphs);
                return null;
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = NoWindow("the raylib library did not load (" + OneLine(e.Message) + ")");
            return null;
        }
        finally
        {
            RaylibLog.Quiet = false;
        }

        // Escape is one of the game's keys; only the window's close button quits.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetTargetFPS(FramesPerSecond);
        XDisplayGuard.Install();
        if (!MouseButtonHook.TryInstall()) EngineLog.Info("Mouse buttons are read once a frame: a click shorter than a frame may be missed.");
        placement.Apply();
        var host = new WindowHost(FontFace.Finish(glyphs.Result)) { _placement = placement };
        EngineLog.Notice($"Window {placement.Width}x{placement.Height}, text in {host._text.FaceName}.");
        problem = "";
        return host;
    }

    /// <summary>
    /// Whether there is a display to open a window on. On Linux and the BSDs raylib draws through X11
    /// and crashes if its window cannot reach the X server, so the server is asked first.
    /// </summary>
    public static bool HasDisplay(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = NoWindow(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display (DISPLAY and WAYLAND_DISPLAY are unset)"
                : "the window needs an X display and DISPLAY is unset (no XWayland?)");
            return false;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = NoWindow("the X11 library (libX11.so.6) is not installed");
            return false;
        }
        var open = (delegate* unmanaged[Cdecl]<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var connection = open(null);
        if (connection == 0)
        {
            problem = NoWindow($"the X display {display} does not answer");
            return false;
        }
        try
        {
            if (!HasOpenGl(connection, out var why))
            {
                problem = NoWindow(why);
                return false;
            }
        }
        finally
        {
            close(connection);
        }
        return true;
    }

    /// <summary>Whether the X server offers OpenGL (GLX), through the same library raylib's window loads.</summary>
    private static bool HasOpenGl(nint connection, out string problem)
    {
        problem = "";
        if (!NativeLibrary.TryLoad("libGLX.so.0", out var glx) && !NativeLibrary.TryLoad("libGL.so.1", out glx))
        {
            problem = "OpenGL (libGL.so.1) is not installed";
            return false;
        }
        if (!NativeLibrary.TryGetExport(glx, "glXQueryExtension", out var query)) return true;
        int error, firstEvent;
        if (((delegate* unmanaged[Cdecl]<nint, int*, int*, int>)query)(connection, &error, &firstEvent) != 0) return true;
        problem = "the X display offers no OpenGL (GLX)";
        return false;
    }

    private static string OneLine(string text)
    {
        var line = string.Join("; ", text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return line.Length <= 300 ? line : line[..300] + "...";
    }

    private static string NoWindow(string why)
        => $"Cannot open the game window: {why}. Run it under a virtual display (xvfb-run -a dotnet run --project src/Velmo.Desktop -c Release) or without a window (--headless).";

    /// <summary>Frames until a bound, a stop signal or the window's close button; then the screenshot, if asked for.</summary>
    public int Run(VelmoEngine engine, HostOptions options, StopSignals stop, Action? beforeFrame = null)
    {
        while (!stop.Requested && !XDisplayGuard.WindowLost && !Raylib.WindowShouldClose() && !GameHost.BoundReached(engine, options))
        {
            beforeFrame?.Invoke();
            Frame(engine, EngineTime.ClampFrameTime(Raylib.GetFrameTime()));
        }
        if (options.Screenshot is { } path && !XDisplayGuard.WindowLost && !SaveScreenshot(engine, path)) return 1;
        return 0;
    }

    /// <summary>One whole frame: pacing, input, the engine's step, sound, then drawing and presenting.</summary>
    public void Frame(VelmoEngine engine, float deltaTime)
    {
        var background = Pace();
        engine.Display.HasFocus = !background;
        _placement.Mute(background);
        _placement.Track();
        if (!_uiScaleRestored)
        {
            _uiScaleRestored = true;
            engine.Display.UiScale = _placement.UiScale;
        }
        var box = FitCanvas(engine);
        engine.Display.Width = Raylib.GetScreenWidth();
        engine.Display.Height = Raylib.GetScreenHeight();
        _input.Poll(engine.Input, box);
        engine.Step(deltaTime);
        _placement.UiScale = engine.Display.UiScale;
        if (engine.Input.WasKeyPressed(Key.F11)) _placement.ToggleFullscreen();
        _audio?.Pump(engine.Audio);
        Raylib.BeginDrawing();
        Draw(engine, box);
        Raylib.EndDrawing();
        if (!_firstFramePresented)
        {
            _firstFramePresented = true;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            EngineLog.Notice(FormattableString.Invariant($"Window: first frame presented {since.TotalMilliseconds:F0} ms after the process started."));
            // Sound can wait one frame; the picture comes first.
            _audio ??= WindowAudio.Open(engine.Audio);
            engine.Haptics.Backend ??= new RumbleHapticsBackend(new WindowGamepads());
        }
    }

    /// <summary>Picks the canvas for the window's shape (portrait or landscape, live on every resize) and where it sits.</summary>
    private static Letterbox FitCanvas(VelmoEngine engine)
    {
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var canvas = Canvas.SizeFor(width, height, engine.Display.UiScale);
        engine.Display.CanvasSize = canvas;
        return Letterbox.Fit(width, height, canvas);
    }

    /// <summary>Draws what the scene holds: the world from the live camera, its texts, then the canvases. Reads the scene only.</summary>
    public void Draw(VelmoEngine engine, in Letterbox box)
    {
        Raylib.ClearBackground(Bars);
        _text.BeginFrame();
        _world.Draw(engine.Rendering, box, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        _canvas.Draw(engine.Rendering, box);
    }

    /// <summary>Full speed in front; a trickle in the background, so a hidden game does not spin the fans. True in the background.</summary>
    private bool Pace()
    {
        if (Unpaced)
        {
            if (_targetFps != 0) Raylib.SetTargetFPS(_targetFps = 0);
            return false;
        }
        var focused = Raylib.IsWindowFocused();
        // Without a window manager (a virtual display) focus never comes; that is not the background.
        _everFocused |= focused;
        var background = Raylib.IsWindowMinimized() || (_everFocused && !focused);
        var fps = background ? BackgroundFramesPerSecond : FramesPerSecond;
        if (fps == _targetFps) return background;
        _targetFps = fps;
        Raylib.SetTargetFPS(fps);
        return background;
    }

    /// <summary>Draws the last frame once more and saves it as PNG, before it is presented.</summary>
    private bool SaveScreenshot(VelmoEngine engine, string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Cannot write the screenshot {path}: {e.Message}");
            return false;
        }
        var box = FitCanvas(engine);
        Raylib.BeginDrawing();
        Draw(engine, box);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var saved = (bool)Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        var smallest = float.IsFinite(_text.SmallestPixels) ? FormattableString.Invariant($"smallest text {_text.SmallestPixels:F1} px") : "no text";
        if (saved) EngineLog.Notice("Screenshot: " + path + FormattableString.Invariant($" ({Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()}, {smallest})"));
        else EngineLog.Error("Cannot write the screenshot " + path + ".");
        return saved;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio?.Dispose();
        _world.Dispose();
        _text.Dispose();
        // A window destroyed from outside cannot be asked its place and size: what was last noted stands.
        if (XDisplayGuard.WindowLost) _placement.RememberTracked();
        else _placement.Remember();
        Raylib.CloseWindow();
    }
}
