using System.Diagnostics;

namespace Velmo.Tests.Desktop;

/// <summary>
/// The window or the whole X display taken away from under a running game, on an X server of the
/// test's own: the game must still make its exit save, not die in the X library's default handler.
/// </summary>
[Collection(ProcessWide.Name)]
public class DisplayLossTests
{
    [SkippableTheory]
    [InlineData("window destroyed from outside", 0)]
    [InlineData("display server gone", 4)]
    public void Losing_the_window_or_the_display_still_saves_the_game(string loss, int expectedExit)
    {
        // Guards against a lost window or display ending the process without its exit save (a new game left no save at all).
        var ci = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/Xvfb") || !File.Exists("/usr/bin/xdotool"))
        {
            Assert.False(ci, "CI has Xvfb and xdotool; .ci/run should have installed them.");
            Skip.If(true, "Xvfb and xdotool are needed to take a display away from the game.");
        }

        var dir = Directory.CreateTempSubdirectory("velmo-display-").FullName;
        using var server = StartServer(out var display);
        try
        {
            var psi = WindowTests.Start(null, WindowTests.Program, "--data-dir", dir, "--auto-tap", "--ads", "off");
            psi.Environment["DISPLAY"] = display;
            using var game = Process.Start(psi)!;
            var output = game.StandardError.ReadToEndAsync();
            try
            {
                // Playing: the level has started and the first save is on disk.
                var save = Path.Combine(dir, "data.json");
                var window = "";
                var clock = Stopwatch.StartNew();
                while (clock.Elapsed.TotalSeconds < 30 && !(File.Exists(save) && (window = Xdotool(display, "search", "--onlyvisible", "--name", "^Velmo Road$")) != ""))
                    Thread.Sleep(200);
                Assert.True(window != "", "the game never showed its window:\n" + (game.HasExited ? output.Result : ""));
                Thread.Sleep(1500);
                var before = File.GetLastWriteTimeUtc(save);

                if (expectedExit == 0) Xdotool(display, "windowclose", window.Split('\n')[0]);
                else server.Kill();

                Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), $"the game went on after the {loss}");
                var log = output.Result;
                Assert.True(game.ExitCode == expectedExit, $"exit {game.ExitCode} after the {loss}:\n{log}");
                Assert.DoesNotContain("X Error of failed request", log, StringComparison.Ordinal);
                Assert.True(File.GetLastWriteTimeUtc(save) > before, $"no exit save after the {loss}:\n{log}");
                Assert.True(File.Exists(Path.Combine(dir, "last-run.json")), "the last-run time was not stamped");
                if (expectedExit == 0) Assert.True(File.Exists(Path.Combine(dir, "window.json")), "the window's last place and size were not kept");
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            if (!server.HasExited) server.Kill();
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>An X server of the test's own, on a display number it picks itself.</summary>
    private static Process StartServer(out string display)
    {
        var psi = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "800x1000x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not say which display it serves");
        display = ":" + number!.Trim();
        return server;
    }

    private static string Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? text.Trim() : "";
    }
}
