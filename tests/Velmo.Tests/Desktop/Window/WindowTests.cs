using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Velmo.Desktop.Window;
using Velmo.Engine;

namespace Velmo.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    internal static readonly string Program = Path.Combine(AppContext.BaseDirectory, "velmo-road.dll");

    [SkippableFact]
    public void The_real_program_draws_two_seconds_in_a_window_and_saves_the_last_frame()
    {
        // Guards against the window failing to open or draw under a virtual display, and against a screenshot of the wrong size or of nothing.
        var launcher = DisplayLauncher();
        var dir = Directory.CreateTempSubdirectory("velmo-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "last.png");
            var (code, output) = Run(launcher, Program, "--frames", "120", "--screenshot", shot, "--data-dir", dir, "--window", "540x960");
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var (width, height, pixels) = Png.Read(File.ReadAllBytes(shot));
            Assert.Equal((540, 960), (width, height));
            var colours = new HashSet<uint>();
            for (var i = 0; i < pixels.Length; i++) colours.Add(pixels[i]);
            Assert.True(colours.Count > 32, $"the frame has only {colours.Count} colours");
            Assert.True(File.Exists(Path.Combine(dir, "data.json")), "the window run did not save at exit");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableTheory]
    [InlineData("800x800")]
    [InlineData("1280x720")]
    public void A_late_game_in_a_small_window_draws_no_text_under_fourteen_pixels(string window)
    {
        // Guards against small print shrunk under the floor where its pill is narrow: a late game's complete cards say "COMING SOON".
        var launcher = DisplayLauncher();
        var dir = Directory.CreateTempSubdirectory("velmo-window-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "data.json"), """{"m_CurrentLevelIndex":3,"m_Currencies":{"m_Coin":{"m_Value":51921}},"m_IncrementalData":{"m_Data":[{"m_Id":"AddCar","m_LevelIndex":457},{"m_Id":"Merge","m_LevelIndex":233},{"m_Id":"Income","m_LevelIndex":3},{"m_Id":"Path","m_LevelIndex":3}]},"m_Cars":[2,1,2,2,3,5,7,7],"m_IncomeFlag":4,"m_PathCount":3,"m_isTutorialData":false,"m_MergeLevelIndex":8}""");
            var shot = Path.Combine(dir, "late.png");
            var (code, output) = Run(launcher, Program, "--frames", "200", "--auto-tap", "--screenshot", shot, "--data-dir", dir, "--window", window);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var smallest = System.Text.RegularExpressions.Regex.Match(output, @"smallest text ([0-9.]+) px");
            Assert.True(smallest.Success, output);
            Assert.True(double.Parse(smallest.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 13.95, output);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_fails()
    {
        // Guards against a machine without a display getting a stack trace, a silent success, or advice that names no way out.
        var dir = Directory.CreateTempSubdirectory("velmo-window-").FullName;
        try
        {
            var psi = Start(null, Program, "--frames", "5", "--data-dir", dir);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            var (code, output) = Finish(psi);
            Assert.NotEqual(0, code);
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var error = Assert.Single(lines, l => l.StartsWith("error", StringComparison.Ordinal));
            Assert.Contains("xvfb-run -a", error, StringComparison.Ordinal);
            Assert.Contains("--headless", error, StringComparison.Ordinal);
            Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_player_at_a_terminal_sees_a_few_lines_and_verbose_mirrors_the_whole_log(bool verbose)
    {
        // Guards against a console flooded with one line per analytics event, and a first start that opens on a line reading like an error.
        var dir = Directory.CreateTempSubdirectory("velmo-console-").FullName;
        try
        {
            string[] args = ["--headless", "--auto-tap", "--seconds", "20", "--data-dir", dir];
            var (code, output) = Run(null, [Program, .. args, .. verbose ? new[] { "--verbose" } : []]);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.StartsWith("info  No save found in " + dir, lines[0], StringComparison.Ordinal);
            Assert.Contains(lines, l => l.Contains("Save file: ", StringComparison.Ordinal));
            var analytics = lines.Count(l => l.Contains("[Analytics]", StringComparison.Ordinal));
            if (verbose) Assert.True(analytics > 0, "--verbose did not mirror the analytics lines");
            else Assert.True(analytics == 0 && lines.Length <= 6, "the console shows more than the host's lines:\n" + output);
            Assert.Contains("\"level_started\"", File.ReadAllText(Path.Combine(dir, "analytics.jsonl")), StringComparison.Ordinal);
            Assert.Contains("[Analytics]", File.ReadAllText(Path.Combine(dir, "velmo.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(600, 2000)]
    public void Window_pixels_map_to_canvas_units_through_the_letterbox(int width, int height)
    {
        // Guards against the mouse landing off what is drawn: a skewed scale, bars on one side only, or y flipped.
        var box = Letterbox.Fit(width, height);
        Assert.InRange(box.Width / (float)box.Height, 1080f / 1920f - 0.01f, 1080f / 1920f + 0.01f);
        Assert.True(box.Width == width || box.Height == height, "the canvas does not fill the window either way");
        Assert.InRange(width - box.Width - 2 * box.X, 0, 1);
        Assert.InRange(height - box.Height - 2 * box.Y, 0, 1);
        AssertNear(Vector2.Zero, box.ToCanvas(new Vector2(box.X, box.Y)));
        AssertNear(new Vector2(1080f, 1920f), box.ToCanvas(new Vector2(box.X + box.Width, box.Y + box.Height)));
        AssertNear(new Vector2(270f, 1440f), box.ToCanvas(box.ToWindow(new Vector2(270f, 1440f))));
    }

    [Theory]
    [InlineData(1280, 720, 1920f, 1080f)]
    [InlineData(1920, 1080, 1920f, 1080f)]
    [InlineData(3440, 1440, 2580f, 1080f)]
    [InlineData(1024, 768, 1080f, 1920f)]
    [InlineData(540, 960, 1080f, 1920f)]
    public void A_landscape_window_gets_a_canvas_of_its_own_shape_that_fills_it_and_others_the_portrait_one(int width, int height, float canvasWidth, float canvasHeight)
    {
        // Guards against a wide window drawn as a letterboxed strip, a landscape canvas that leaves bars, or a 4:3 window squeezed into landscape.
        var canvas = Canvas.SizeFor(width, height);
        AssertNear(new Vector2(canvasWidth, canvasHeight), canvas);
        var box = Letterbox.Fit(width, height, canvas);
        if (canvas.X > canvas.Y) Assert.Equal((0, 0, width, height), (box.X, box.Y, box.Width, box.Height));
        AssertNear(canvas, box.ToCanvas(new Vector2(box.X + box.Width, box.Y + box.Height)));
    }

    [Theory]
    [InlineData(22f, 50f, 100f, 1f)]          // big enough already
    [InlineData(7f, 50f, 100f, 2f)]           // small print doubles to 14 px
    [InlineData(10f, 100f, 100f, 1f)]          // a line that fills its box does not grow past it
    [InlineData(10f, 80f, 100f, 1.25f)]        // one with room grows into it
    [InlineData(10f, 120f, 100f, 1f)]         // and one already past it does not shrink
    public void Small_print_grows_to_fourteen_pixels_without_running_past_its_box(float pixels, float widest, float box, float growth)
    {
        // Guards against eight-pixel labels in a small window, and grown labels running past their pills into what lies beside them.
        Assert.Equal(growth, TextPainter.Growth(pixels, widest, box), 3);
    }

    [Theory]
    [InlineData("COMING SOON", 60f, 32f, true)]   // a pill's two words go over two lines at the floor
    [InlineData("COMING SOON", 60f, 20f, false)]  // no room for a second line: as it was
    [InlineData("COMINGSOON", 60f, 32f, false)]   // one word cannot break
    [InlineData("COMING SOON", 30f, 32f, false)]  // a word wider than the box on its own
    public void Small_print_held_under_the_floor_by_its_box_breaks_over_two_lines_when_they_fit(string text, float width, float height, bool wraps)
    {
        // Guards against a late card's "COMING SOON" drawn under 14 px in a small window, and a break that spills past its pill or under it.
        var layout = new TextLayout();
        layout.SetText(text);
        var metrics = new FixedWidth();
        var asked = new TextLayout();
        asked.SetText(text);
        asked.ArrangeToFit(10f, width, metrics);
        layout.ArrangeToFit(10f, width, metrics);
        Assert.Equal(wraps, TextPainter.Rewrap(layout, metrics, 14f, new RectF(0f, 0f, width, height), 10f));
        if (wraps)
        {
            Assert.Equal(2, layout.LineCount);
            Assert.Equal(2, layout.LinesThatFit(14f, height));
            for (var i = 0; i < layout.LineCount; i++) Assert.True(layout.LineWidth(i) <= width, $"line {i} is {layout.LineWidth(i)} wide");
        }
        else
        {
            // Left as it was asked for: the same lines at the same size.
            Assert.Equal(asked.LineCount, layout.LineCount);
            for (var i = 0; i < layout.LineCount; i++) Assert.Equal(asked.LineWidth(i), layout.LineWidth(i), 3);
        }
    }

    [Fact]
    public void Labels_wrap_at_spaces_keep_tag_colours_and_show_their_newest_lines()
    {
        // Guards against rich tags drawn as text, lost colours, words split mid-way, and a console showing its oldest lines.
        var layout = new TextLayout();
        layout.SetText("Coins: <color=#FF000080>12</color> <b>now</b>\nlast <size=40>line</size>\n");
        Assert.Equal("Coins: 12 now\nlast line\n", Text(layout, 0, layout.Length));
        var red = layout.Codepoints.IndexOf('1');
        Assert.Equal(new Color(1f, 0f, 0f, 128 / 255f), layout.Colors[layout.Tints[red]]);
        Assert.Equal(TextLayout.LabelColor, layout.Tints[0]);

        // Every character half a font size wide: "Coins: 12 now" is 6.5 sizes, too wide for 5.
        layout.Arrange(10f, 50f, new FixedWidth());
        string[] lines = ["Coins: 12", "now", "last line"];
        Assert.Equal(lines, Enumerable.Range(0, layout.LineCount).Select(i => Text(layout, layout.LineStart(i), layout.LineEnd(i))));
        Assert.Equal(45f, layout.LineWidth(0), 3);

        // Two lines of size 10 fit in 22 units; a console shows the last two.
        Assert.Equal(2, layout.LinesThatFit(10f, 22.2f));
        Assert.Equal(1, layout.LinesThatFit(10f, 4f));

        layout.SetText("a <notatag> b");
        Assert.Equal("a <notatag> b", Text(layout, 0, layout.Length));
    }

    [Theory]
    [InlineData("2147483647", 52f, 200f, 40f)]   // a coin balance wider than its pill shrinks to the pill
    [InlineData("1587707", 52f, 200f, 52f)]      // one that fits keeps its size
    [InlineData("Coins: 12 now", 10f, 50f, 10f)] // words wrap at spaces instead of shrinking
    [InlineData("2147483647", 52f, 0f, 52f)]     // no width: no limit
    [InlineData("9999.99/sec\u00A0\u00D72", 10f, 50f, 7.142857f)] // a no-break space holds the income and its "×2" on one line
    public void A_line_that_cannot_wrap_shrinks_to_its_box_and_wrapping_text_keeps_its_size(string text, float size, float width, float expected)
    {
        // Guards against a long counter spilling over the controls beside it, and against shrinking text that could wrap.
        var layout = new TextLayout();
        layout.SetText(text);
        var metrics = new FixedWidth();
        Assert.Equal(expected, layout.ArrangeToFit(size, width, metrics), 3);
        if (width > 0f)
            for (var i = 0; i < layout.LineCount; i++) Assert.True(layout.LineWidth(i) <= width + 1e-3f, $"line {i} is {layout.LineWidth(i)} wide");
        // Drawn again unchanged: the same size.
        Assert.Equal(expected, layout.ArrangeToFit(size, width, metrics), 3);
    }

    [Theory]
    [InlineData(new long[] { 7, 12345, 12346, 12346, 9_000_000_000 })]
    [InlineData(new long[] { 0, -42, 100, 99 })]
    public void A_label_set_as_a_number_lays_out_its_digits_and_reads_back_as_text(long[] values)
    {
        // Guards against a counter's digits drawn stale (same length, new digits), a text set after a number
        // hiding behind it, and the number not reading back as the label's text.
        var label = new TextLabel();
        var layout = new TextLayout();
        foreach (var value in values)
        {
            label.SetNumber(value);
            layout.SetPlain(label.Number);
            var digits = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(digits, Text(layout, 0, layout.Length));
            Assert.Equal(digits, label.Text);
            Assert.Equal(0, label.Number.Length);
        }
        label.Text = "<b>done</b>";
        layout.SetText(label.Text);
        Assert.Equal("done", Text(layout, 0, layout.Length));
        label.SetNumber(5);
        layout.SetPlain(label.Number);
        Assert.Equal("5", Text(layout, 0, layout.Length));
        layout.SetText("done");
        Assert.Equal("done", Text(layout, 0, layout.Length));
    }

    [Fact]
    public void Labels_of_a_pool_shown_in_turn_share_the_layouts_on_screen_and_make_none_once_warm()
    {
        // Guards against a pool's label the window never drew making a new layout mid-play (one each,
        // held for as long as it rests), and against a layout handed on while its label is still drawn.
        const int pool = 32, gap = 20, showing = 60;
        var labels = Enumerable.Range(0, pool).Select(_ => new TextLabel()).ToArray();
        var cache = new TextLayoutCache();
        var drawn = new HashSet<TextLayout>();
        var warm = 0;
        for (var frame = 0; frame < pool * gap * 4; frame++)
        {
            if (frame == pool * gap * 2) warm = cache.Made;
            cache.BeginFrame();
            drawn.Clear();
            for (var i = 0; i < pool; i++)
            {
                // Label i is shown from the first frame of its turn of the pool, for a second.
                var sinceTurn = ((frame - i * gap) % (pool * gap) + pool * gap) % (pool * gap);
                if (frame < i * gap || sinceTurn >= showing) continue;
                var layout = cache.For(labels[i]);
                Assert.True(drawn.Add(layout), $"frame {frame}: label {i} shares a layout with a label drawn beside it");
                var text = "+$" + i;
                layout.SetText(text);
                Assert.Equal(text, Text(layout, 0, layout.Length));
            }
        }
        Assert.True(warm < pool / 2, $"{warm} layouts for {pool} labels shown {showing / gap} at a time");
        Assert.Equal(warm, cache.Made);
    }

    private static string Text(TextLayout layout, int start, int end)
    {
        var sb = new StringBuilder();
        for (var i = start; i < end; i++) sb.Append(char.ConvertFromUtf32(layout.Codepoints[i]));
        return sb.ToString();
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
        => Assert.True(Vector2.Distance(expected, actual) < 1.5f, $"expected {expected}, got {actual}");

    private sealed class FixedWidth : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    /// <summary>
    /// How to reach a display: the one this process has, else a virtual one of our own through
    /// xvfb-run. With neither, CI fails (it promises one) and a developer's machine skips.
    /// </summary>
    [SkippableFact]
    public void The_window_comes_back_at_the_place_and_size_and_in_the_fullscreen_it_was_left()
    {
        // Guards against a window that forgets how the player left it, or a remembered fullscreen that loses the windowed size.
        var launcher = DisplayLauncher();
        var dir = Directory.CreateTempSubdirectory("velmo-window-").FullName;
        try
        {
            var (code, output) = Run(launcher, Program, "--frames", "10", "--data-dir", dir, "--window", "600x800", "--mute-in-background", "on");
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var settings = Path.Combine(dir, WindowSettings.FileName);
            var left = WindowSettings.Parse(File.ReadAllBytes(settings))!;
            Assert.Equal((600, 800, false, true), (left.Width, left.Height, left.Fullscreen, left.MuteWhenUnfocused));
            // Moved by the player: the next start opens there, and reads the place back from the window at close.
            (left.X, left.Y) = (120, 60);
            left.Save(WindowSettings.FileIn(dir));

            var shot = Path.Combine(dir, "again.png");
            (code, output) = Run(launcher, Program, "--frames", "10", "--data-dir", dir, "--screenshot", shot);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var (w1, h1, _) = Png.Read(File.ReadAllBytes(shot));
            Assert.Equal((600, 800), (w1, h1));
            var moved = WindowSettings.Parse(File.ReadAllBytes(settings))!;
            Assert.Equal((120, 60, true), (moved.X, moved.Y, moved.MuteWhenUnfocused));

            File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"fullscreen\": false", "\"fullscreen\": true"));
            (code, output) = Run(launcher, Program, "--frames", "10", "--data-dir", dir, "--screenshot", shot);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var (width, height, _) = Png.Read(File.ReadAllBytes(shot));
            Assert.True(width > 600 && height > 800, $"fullscreen drew {width}x{height}");
            var after = WindowSettings.Parse(File.ReadAllBytes(settings))!;
            Assert.Equal((600, 800, true), (after.Width, after.Height, after.Fullscreen));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void A_remembered_window_larger_than_the_screen_or_placed_off_it_opens_on_the_screen_whole()
    {
        // Guards against a hand-edited or stale window.json opening the window past the screen's edge (a place that wraps round, a size larger than the monitor).
        var launcher = DisplayLauncher();
        var dir = Directory.CreateTempSubdirectory("velmo-window-").FullName;
        try
        {
            var settings = Path.Combine(dir, WindowSettings.FileName);
            File.WriteAllText(settings, "{\"x\": 10, \"y\": 2147483637, \"width\": 8192, \"height\": 8192, \"fullscreen\": false}");
            var shot = Path.Combine(dir, "fit.png");
            var (code, output) = Run(launcher, Program, "--frames", "10", "--data-dir", dir, "--screenshot", shot);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var (width, height, _) = Png.Read(File.ReadAllBytes(shot));
            var left = WindowSettings.Parse(File.ReadAllBytes(settings))!;
            // Under xvfb-run the screen is 1280x1024; a developer's own display may be larger.
            var (screenWidth, screenHeight) = launcher is null ? (8191, 8191) : (1280, 1024);
            Assert.True(width <= screenWidth && height <= screenHeight && width == height, $"drew {width}x{height}");
            Assert.Equal((width, height), (left.Width, left.Height));
            Assert.True(left.X >= 0 && left.Y >= 0 && left.X + left.Width <= screenWidth && left.Y + left.Height <= screenHeight, $"left at {left.X},{left.Y} {left.Width}x{left.Height}");
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    internal static string? DisplayLauncher()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (File.Exists("/usr/bin/xvfb-run")) return "/usr/bin/xvfb-run";
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        Assert.False(ci, "CI has no display and no xvfb-run; .ci/run should have installed it.");
        Skip.If(true, "No display here and no xvfb-run: install xvfb (or run the tests under xvfb-run) to run the window test.");
        return null;
    }

    internal static ProcessStartInfo Start(string? launcher, params string[] args)
    {
        var psi = new ProcessStartInfo(launcher ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
        if (launcher is not null)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    private static (int Code, string Output) Run(string? launcher, params string[] args) => Finish(Start(launcher, args));

    internal static (int Code, string Output) Finish(ProcessStartInfo psi)
    {
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish:\n" + stderr.Result);
        }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>Just enough of PNG to read back a screenshot: 8-bit RGB or RGBA, not interlaced.</summary>
    private static class Png
    {
        public static (int Width, int Height, uint[] Pixels) Read(byte[] file)
        {
            Assert.True(file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), "not a PNG file");
            int width = 0, height = 0, channels = 0;
            var data = new MemoryStream();
            for (var at = 8; at + 8 <= file.Length;)
            {
                var length = ReadInt(file, at);
                var type = Encoding.ASCII.GetString(file, at + 4, 4);
                var body = file.AsSpan(at + 8, length);
                if (type == "IHDR")
                {
                    width = ReadInt(file, at + 8);
                    height = ReadInt(file, at + 12);
                    Assert.Equal(8, body[8]);
                    channels = body[9] switch { 6 => 4, 2 => 3, var t => throw new InvalidDataException($"colour type {t}") };
                    Assert.Equal(0, body[12]);
                }
                else if (type == "IDAT") data.Write(body);
                else if (type == "IEND") break;
                at += 12 + length;
            }
            data.Position = 0;
            var raw = new MemoryStream();
            using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(raw);
            return (width, height, Unfilter(raw.ToArray(), width, height, channels));
        }

        private static uint[] Unfilter(byte[] raw, int width, int height, int bpp)
        {
            var stride = width * bpp;
            Assert.Equal(height * (stride + 1), raw.Length);
            var pixels = new uint[width * height];
            var prev = new byte[stride];
            var line = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var filter = raw[y * (stride + 1)];
                Array.Copy(raw, y * (stride + 1) + 1, line, 0, stride);
                for (var x = 0; x < stride; x++)
                {
                    int a = x >= bpp ? line[x - bpp] : 0, b = prev[x], c = x >= bpp ? prev[x - bpp] : 0;
                    var predicted = filter switch
                    {
                        0 => 0,
                        1 => a,
                        2 => b,
                        3 => (a + b) / 2,
                        4 => Paeth(a, b, c),
                        _ => throw new InvalidDataException($"filter {filter}"),
                    };
                    line[x] = (byte)(line[x] + predicted);
                }
                for (var x = 0; x < width; x++)
                    pixels[y * width + x] = (uint)(line[x * bpp] << 16 | line[x * bpp + 1] << 8 | line[x * bpp + 2]);
                (prev, line) = (line, prev);
            }
            return pixels;
        }

        private static int Paeth(int a, int b, int c)
        {
            var p = a + b - c;
            int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }

        private static int ReadInt(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];
    }
}
