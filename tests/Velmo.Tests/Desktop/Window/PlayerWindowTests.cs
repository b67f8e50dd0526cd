using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Velmo.Tests.Desktop;

/// <summary>
/// The real program in a real window, played from outside as a player would: the X server gets
/// the mouse clicks and drags (xdotool) and the window manager's close request, and the game
/// sees nothing but what a window sees. It runs alone: another test's window on the same display
/// could take its clicks.
/// </summary>
[Collection(ProcessWide.Name)]
public class PlayerWindowTests
{
    // Canvas 1080x1920 drawn at half size in a 540x960 window.
    private const int Width = 540;
    private const int Height = 960;

    [SkippableTheory]
    // Portrait: the add-car card is bottom left (no banner with ads off).
    [InlineData(Width, Height, 75, 872, 150, 450)]
    // Landscape: the canvas is 1920 x 1080 drawn at two thirds; the card heads the block in the bottom-right corner.
    [InlineData(1280, 720, 1006, 408, 350, 430)]
    public void A_player_taps_to_play_buys_a_car_drags_the_view_closes_the_window_and_finds_the_car_again(int width, int height, int cardX, int cardY, int dragX, int dragY)
    {
        // Guards against real clicks and drags not reaching the game (a click shorter than a frame was lost), a close that does not save, and a restart that loses the purchase.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux())
        {
            Assert.False(ci, "CI runs the tests under a virtual display; DISPLAY is unset.");
            Skip.If(true, "No X display: run the tests under xvfb-run to play the window from outside.");
        }
        if (Xdotool("version") is null)
        {
            Assert.False(ci, "xdotool is missing; .ci/run should have installed it.");
            Skip.If(true, "xdotool is not installed: it drives the window from outside.");
        }

        var dir = Directory.CreateTempSubdirectory("velmo-player-").FullName;
        var save = Path.Combine(dir, "data.json");
        var analytics = Path.Combine(dir, "analytics.jsonl");
        // A new player (the tutorial still to do) with the coins for a car, so a loaded machine's slow
        // frames do not have to earn them first.
        File.WriteAllText(save, "{\"m_Currencies\":{\"m_Coin\":{\"m_Value\":100,\"m_MaxValue\":0}}}");
        try
        {
            using var game = Process.Start(WindowTests.Start(null, WindowTests.Program, "--data-dir", dir, "--window", $"{width}x{height}", "--ads", "off"))!;
            var output = game.StandardError.ReadToEndAsync();
            try
            {
                var pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                // The window shown on screen, looked up again before each step: the game's process may
                // own more than one (a hidden helper), and their order is not fixed.
                string Window() => Until(() => Xdotool("search", "--onlyvisible", "--pid", pid, "--name", "^Velmo Road$")?.Split('\n')[0], 30, "the window never appeared");
                Xdotool("windowraise", Window());

                // Tap to play: quick clicks, each press and release inside one frame.
                Until(() =>
                {
                    Click(Window(), width / 2, height / 2);
                    return File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"level_started\"", StringComparison.Ordinal) ? "" : null;
                }, 30, "a click on the tap-to-play screen never started the level");

                // A new player starts with two cars.
                Until(() => Cars(save) == 2 ? "" : null, 20, "the first play did not start with two cars");
                Until(() =>
                {
                    Click(Window(), cardX, cardY);
                    // A busy machine may play the click's frame late: its save is waited for before
                    // clicking again, or the next click buys a second car.
                    var clock = Stopwatch.StartNew();
                    while (clock.Elapsed.TotalSeconds < 3 && Cars(save) < 3) Thread.Sleep(100);
                    return Cars(save) == 3 ? "" : null;
                }, 20, "a click on the add-car card bought no car", () => Tail(Path.Combine(dir, "velmo.log")) + "\nwindow: " + Xdotool("getwindowgeometry", Window()) + "\nmouse: " + Xdotool("getmouselocation"));

                // A drag across the road turns the view; the game goes on.
                var window = Window();
                Xdotool("mousemove", "--window", window, dragX.ToString(System.Globalization.CultureInfo.InvariantCulture), dragY.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Xdotool("mousedown", "1");
                for (var x = dragX + 20; x <= dragX + 240; x += 20) Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), (dragY + 10).ToString(System.Globalization.CultureInfo.InvariantCulture));
                Xdotool("mouseup", "1");
                Thread.Sleep(300);
                Assert.False(game.HasExited, "the game ended on a drag:\n" + (game.HasExited ? output.Result : ""));

                // The window's close button: the window manager's delete request.
                Assert.True(CloseWindow(display!, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture)), "could not send the close request");
                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(15)), "the game did not end when its window was closed");
                Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{output.Result}");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }

            using (var record = JsonDocument.Parse(File.ReadAllText(save)))
                Assert.Equal(3, record.RootElement.GetProperty("m_Cars").GetArrayLength());

            // A restart finds the car it was sold.
            var (code, state) = WindowTests.Finish(WindowTests.Start(null, WindowTests.Program, "--data-dir", dir, "--headless", "--frames", "30", "--print-state"));
            Assert.True(code == 0, state);
            using var line = JsonDocument.Parse(state.Trim().Split('\n')[^1]);
            Assert.Equal(3, line.RootElement.GetProperty("data").GetProperty("m_Cars").GetArrayLength());
            Assert.Equal(1, line.RootElement.GetProperty("ladders").GetProperty("AddCar").GetInt32());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void Keys_typed_into_the_window_play_and_buy_as_their_controls_do()
    {
        // Guards against keys that never reach the game through a real window, or reach it without pressing the controls they name.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (string.IsNullOrEmpty(display) || !OperatingSystem.IsLinux() || Xdotool("version") is null)
        {
            Assert.False(ci, "CI runs the tests under a virtual display with xdotool.");
            Skip.If(true, "No X display or no xdotool: the keys are typed into the window from outside.");
        }

        var dir = Directory.CreateTempSubdirectory("velmo-keys-").FullName;
        var save = Path.Combine(dir, "data.json");
        var analytics = Path.Combine(dir, "analytics.jsonl");
        File.WriteAllText(save, "{\"m_isTutorialData\":false,\"m_Cars\":[1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":1000000,\"m_MaxValue\":0}}}");
        try
        {
            using var game = Process.Start(WindowTests.Start(null, WindowTests.Program, "--data-dir", dir, "--window", $"{Width}x{Height}", "--ads", "off"))!;
            var output = game.StandardError.ReadToEndAsync();
            try
            {
                var pid = game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
                var window = Until(() => Xdotool("search", "--onlyvisible", "--pid", pid, "--name", "^Velmo Road$")?.Split('\n')[0], 30, "the window never appeared");
                Xdotool("windowraise", window);
                Xdotool("windowfocus", window);

                // A press and its release sent together, as a quick typist does.
                Until(() =>
                {
                    Xdotool("keydown", "--window", window, "space", "keyup", "--window", window, "space");
                    return File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"level_started\"", StringComparison.Ordinal) ? "" : null;
                }, 30, "Space on the tap-to-play screen never started the level");
                // The HUD comes up a moment after the level starts; a key before that has nothing to press.
                Until(() => File.ReadAllText(analytics).Contains("\"level_started\"", StringComparison.Ordinal) ? "" : null, 10, "no level started");
                Thread.Sleep(2000);
                for (var i = 0; i < 3; i++)
                {
                    Xdotool("keydown", "--window", window, "1", "keyup", "--window", window, "1");
                    Thread.Sleep(400); // the spawner's cool-down between two cars
                }
                Until(() => Cars(save) == 5 ? "" : null, 10, $"three taps on 1 did not buy three cars (the save holds {Cars(save)})");
                Assert.Equal(3, File.ReadAllText(analytics).Split("\"name\":\"upgrade_AddCar\"").Length - 1);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static int Cars(string save)
    {
        try
        {
            using var record = JsonDocument.Parse(File.ReadAllText(save));
            return record.RootElement.GetProperty("m_Cars").GetArrayLength();
        }
        catch (Exception e) when (e is IOException or JsonException or KeyNotFoundException)
        {
            return -1; // not written yet, or being replaced
        }
    }

    private static void Click(string window, int x, int y)
    {
        Xdotool("mousemove", "--window", window, x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Xdotool("click", "1");
    }

    /// <summary>Polls every 200 ms until <paramref name="probe"/> gives a value; a failure adds what <paramref name="why"/> tells.</summary>
    private static string Until(Func<string?> probe, double seconds, string failure, Func<string>? why = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            if (probe() is { Length: >= 0 } value) return value;
            Thread.Sleep(200);
        }
        Assert.Fail(why is null ? failure : failure + "\n" + why());
        return "";
    }

    private static string Tail(string path)
    {
        try { return string.Join('\n', File.ReadLines(path).TakeLast(15)); }
        catch (IOException) { return "(no log)"; }
    }

    /// <summary>xdotool's output, or null when it failed (or is not installed).</summary>
    private static string? Xdotool(params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? text.Trim() : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>What a window manager sends when the close button is pressed: WM_PROTOCOLS / WM_DELETE_WINDOW.</summary>
    private static bool CloseWindow(string display, ulong window)
    {
        var x = XOpenDisplay(display);
        if (x == 0) return false;
        var ev = Marshal.AllocHGlobal(192);
        try
        {
            for (var i = 0; i < 192; i += 8) Marshal.WriteInt64(ev, i, 0);
            Marshal.WriteInt32(ev, 0, 33); // ClientMessage
            Marshal.WriteInt64(ev, 24, x);
            Marshal.WriteInt64(ev, 32, (long)window);
            Marshal.WriteInt64(ev, 40, (long)XInternAtom(x, "WM_PROTOCOLS", false));
            Marshal.WriteInt32(ev, 48, 32);
            Marshal.WriteInt64(ev, 56, (long)XInternAtom(x, "WM_DELETE_WINDOW", false));
            var sent = XSendEvent(x, window, false, 0, ev) != 0;
            XFlush(x);
            return sent;
        }
        finally
        {
            Marshal.FreeHGlobal(ev);
            XCloseDisplay(x);
        }
    }

    [DllImport("libX11.so.6")] private static extern nint XOpenDisplay(string display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(nint display);
    [DllImport("libX11.so.6")] private static extern ulong XInternAtom(nint display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(nint display, ulong window, bool propagate, long mask, nint ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(nint display);
}
