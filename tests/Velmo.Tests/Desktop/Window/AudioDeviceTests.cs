/*
 * Tests sound on a real sound server, steered with the pactl and parec tools. One test sends the
 * coin sound from the mixer through the device into a null sink, records that sink's monitor on a
 * second thread, and checks the recording's loudness and pitch. The other starts the game as a
 * separate process, with and without a server, and reads its log. Where no server answers, the
 * tests that need one are skipped, except in CI, where they fail.
 */
using System.Diagnostics;
using Velmo.Content;
using Velmo.Desktop.Window;
using Velmo.Engine;
using Velmo.Tests.Engine;

namespace Velmo.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class AudioDeviceTests
{
    /// <summary>
    /// Samples per second of the recording, and the base of the sizes below: Rate / 20 is 2205
    /// samples, or 50 ms.
    /// </summary>
    private const int Rate = 44100;

    [SkippableFact]
    public void A_coin_played_through_the_audio_device_reaches_the_sound_server()
    {
        // Guards against a broken path from the mixer to a real sound card, which headless runs never touch.
        SkipWithoutSoundServer();
        // A sink of this test's own, so other programs playing on the server meanwhile are not heard.
        var sink = "velmo_test_" + Environment.ProcessId + "_" + Guid.NewGuid().ToString("N")[..8];
        // load-module prints the number of the new module, which is needed to unload it again.
        var module = Tool("pactl", "load-module module-null-sink sink_name=" + sink)?.Trim();
        Assert.True(module is not null, "could not make a null sink on the sound server");
        try
        {
            // Recording is a method of its own so that the device and the recorder are disposed
            // before the sink is unloaded.
            Record(sink);
        }
        finally
        {
            Tool("pactl", "unload-module " + module);
        }
    }

    private static void Record(string sink)
    {
        // The server offers whatever is played into a sink as a source with this name.
        var monitor = sink + ".monitor";
        using var kit = new EngineTestKit();
        using var device = WindowAudio.Open(kit.Engine.Audio);
        Assert.True(kit.Engine.Audio.DeviceAvailable, "a sound server runs, but the audio device did not open");
        var stream = OurSinkInput();
        Assert.True(stream is not null, "the game's stream is not on the sound server");
        // Moves the game's stream from the default sink to the test's own. pactl prints nothing
        // when this works, so empty output has to count as success.
        Assert.NotNull(Tool("pactl", $"move-sink-input {stream} {sink}", allowEmpty: true));

        // Recording starts before the coin plays, so it opens with silence, from which the noise
        // floor is taken. The loop waits for 4410 samples, twice what the floor needs.
        using var recorder = new Recorder(monitor);
        // The monitor streams silence as soon as it records; play once it does.
        var waited = Stopwatch.StartNew();
        while (recorder.Count < Rate / 10 && waited.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(10);
        Assert.True(recorder.Count > 0, "the recorder got nothing from " + monitor);

        var source = kit.Object("speaker").AddComponent<AudioSource>();
        source.Clip = GameSounds.Coin;
        source.Play();
        // Play on until the sound has come through and a little after, however slow a loaded machine is.
        var clock = Stopwatch.StartNew();
        // Null until the sound is first heard; then the loop goes on for 0.6 seconds more. Heard
        // at 1.2 seconds, it ends at about 1.8; never heard, it ends at 6.
        TimeSpan? heardAt = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(6) && (heardAt is null || clock.Elapsed - heardAt < TimeSpan.FromSeconds(0.6)))
        {
            // Each turn advances the engine by 16.7 ms and hands its sound to the device. The
            // sleep of 15 ms leaves a little for the work, so game time keeps near real time.
            kit.Engine.Step(1f / 60f);
            device.Pump(kit.Engine.Audio);
            // Peak only ever rises, so a short sound between two looks is not missed.
            if (heardAt is null && recorder.Peak > 0.02f) heardAt = clock.Elapsed;
            Thread.Sleep(15);
        }
        var samples = recorder.Stop();
        var floor = Rms(samples, 0, Rate / 20);
        var (loudest, at) = LoudestWindow(samples, Rate / 20);
        // Both limits are needed: in pure digital silence the floor is 0, and then the slightest
        // noise would be more than ten times it.
        Assert.True(loudest > 0.02 && loudest > 10 * floor, $"nothing above the noise floor: loudest {loudest:F4}, floor {floor:F4}, {samples.Length} samples");
        // The coin rings on E6: that pitch, not another, carries the sound.
        var e6 = Goertzel(samples, at, Rate / 20, 1318.5);
        // A second pitch, measured over the same samples for comparison. Goertzel's power has no
        // fixed scale, so only the ratio of the two means anything.
        var off = Goertzel(samples, at, Rate / 20, 700.0);
        Assert.True(e6 > 10 * off, $"the loudest part is not the coin: E6 {e6:E2}, 700 Hz {off:E2}");
    }

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_window_opens_the_sound_device_when_there_is_one_and_otherwise_says_so_in_one_line(bool server)
    {
        // Guards against a window that stays silent beside a working sound server, or fails or rambles without one.
        if (server) SkipWithoutSoundServer();
        var launcher = WindowTests.DisplayLauncher();
        var dir = Directory.CreateTempSubdirectory("velmo-sound-").FullName;
        try
        {
            // Thirty frames are enough to open the device, and the run then ends by itself.
            var psi = WindowTests.Start(launcher, WindowTests.Program, "--frames", "30", "--data-dir", dir);
            // Pointed at no server, and with no sound card on a virtual machine, the game finds no device.
            if (!server) psi.Environment["PULSE_SERVER"] = "unix:/nonexistent/velmo-no-server";
            var (code, output) = WindowTests.Finish(psi);
            Assert.True(code == 0, $"exit {code}:\n{output}");
            var log = File.ReadAllLines(Path.Combine(dir, "velmo.log"));
            if (server)
            {
                Assert.Contains(log, l => l.Contains("Audio device open", StringComparison.Ordinal));
                Assert.DoesNotContain(log, l => l.Contains("No audio", StringComparison.Ordinal));
            }
            else
            {
                // Without a server the game may still find a sound card, and then this case cannot
                // be shown.
                Skip.If(log.Any(l => l.Contains("Audio device open", StringComparison.Ordinal)), "this machine has a sound card of its own, so a missing server cannot be shown");
                Assert.Single(log, l => l.Contains("No audio device: the game runs silent.", StringComparison.Ordinal));
                // The ALSA library can print complaints of its own, which would break the promise
                // of one line.
                Assert.DoesNotContain("ALSA", output, StringComparison.Ordinal);
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Records a sound server's source as mono floats on a thread of its own.</summary>
    private sealed class Recorder : IDisposable
    {
        private readonly Process _process;
        private readonly Thread _reader;
        private readonly List<float> _samples = [];
        /// <summary>
        /// Guards _samples and _peak, which the reader thread writes while the test reads them.
        /// </summary>
        private readonly Lock _gate = new();
        private float _peak;

        public Recorder(string source)
        {
            // One channel of little-endian 32-bit floats, so every four bytes of the output are
            // one sample, as Read expects.
            _process = Process.Start(new ProcessStartInfo("parec",
                ["-d", source, "--raw", "--format=float32le", "--rate=" + Rate, "--channels=1", "--latency-msec=20"]) { RedirectStandardOutput = true })!;
            // A background thread, so a read that never returns cannot keep the test process
            // alive.
            _reader = new Thread(Read) { IsBackground = true };
            _reader.Start();
        }

        public int Count { get { lock (_gate) return _samples.Count; } }

        public float Peak { get { lock (_gate) return _peak; } }

        /// <summary>
        /// Runs on the reader thread until the pipe closes, which happens when Stop kills parec.
        /// </summary>
        private void Read()
        {
            var stream = _process.StandardOutput.BaseStream;
            var buffer = new byte[4096];
            // Bytes of an unfinished float left at the front of the buffer; the next read is
            // placed behind them.
            var carry = 0;
            int n;
            while ((n = stream.Read(buffer, carry, buffer.Length - carry)) > 0)
            {
                var total = carry + n;
                // A read can end in the middle of a float: of 1003 bytes, 1000 make 250 samples
                // and 3 are carried over.
                var whole = total / 4 * 4;
                lock (_gate)
                {
                    for (var i = 0; i < whole; i += 4)
                    {
                        var v = BitConverter.ToSingle(buffer, i);
                        _samples.Add(v);
                        _peak = MathF.Max(_peak, MathF.Abs(v));
                    }
                }
                carry = total - whole;
                // Moves the left-over bytes to the front. Dropping them would put each later
                // sample out of step and turn the recording into noise.
                Array.Copy(buffer, whole, buffer, 0, carry);
            }
        }

        /// <summary>
        /// Kills the recorder, waits up to 5 seconds for the reader to take in what is still in the
        /// pipe, and returns a copy. Dispose calls it again, which does no harm once the process
        /// has ended.
        /// </summary>
        public float[] Stop()
        {
            if (!_process.HasExited) _process.Kill();
            _reader.Join(TimeSpan.FromSeconds(5));
            lock (_gate) return [.. _samples];
        }

        public void Dispose()
        {
            Stop();
            _process.Dispose();
        }
    }

    /// <summary>Skips where no sound server runs (CI starts one, so there it fails instead).</summary>
    private static void SkipWithoutSoundServer()
    {
        // Both tools have to be installed, and "pactl info" succeeds only if a server answers.
        if (Tool("pactl", "info") is not null && Tool("parec", "--version") is not null) return;
        Assert.False(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "CI has no sound server; .ci/run should have started one.");
        Skip.If(true, "No sound server here (pactl and parec answer nothing): start one, e.g. pulseaudio with a null sink as .ci/run does, to test the audio device.");
    }

    /// <summary>The number of this process's playback stream on the sound server, or none.</summary>
    private static string? OurSinkInput()
    {
        // Each stream's block starts with its number and names its process further down, so the
        // last number seen belongs to the matching process line. "Sink Input #42" gives 42.
        var listing = Tool("pactl", "list sink-inputs") ?? "";
        string? current = null;
        foreach (var raw in listing.Split('\n'))
        {
            var line = raw.Trim();
            if (line.StartsWith("Sink Input #", StringComparison.Ordinal)) current = line["Sink Input #".Length..];
            else if (line == $"application.process.id = \"{Environment.ProcessId}\"") return current;
        }
        return null;
    }

    /// <summary>
    /// Runs a tool and returns what it printed, or null if it is not installed, exits with an
    /// error, or prints nothing while allowEmpty is false.
    /// </summary>
    private static string? Tool(string name, string args, bool allowEmpty = false)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(name, args) { RedirectStandardOutput = true, RedirectStandardError = true })!;
            // Reads before waiting: a tool that fills the pipe would otherwise stall, and the wait
            // with it.
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000)) p.Kill();
            return p.ExitCode == 0 && (allowEmpty || output.Trim().Length > 0) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be found.
            return null;
        }
    }

    /// <summary>
    /// Root mean square of a stretch, cut short at the end of the array; a stretch with no samples
    /// gives 0 instead of dividing by zero.
    /// </summary>
    private static double Rms(float[] s, int start, int count)
    {
        var sum = 0.0;
        var n = Math.Min(count, s.Length - start);
        for (var i = 0; i < n; i++) sum += s[start + i] * (double)s[start + i];
        return n > 0 ? Math.Sqrt(sum / n) : 0.0;
    }

    /// <summary>
    /// Finds the loudest stretch in steps of half a window, so a sound lying across the edge of one
    /// window falls well inside the next. A tail shorter than a window is left out, and a recording
    /// shorter than one gives (0, 0).
    /// </summary>
    private static (double Rms, int Start) LoudestWindow(float[] s, int window)
    {
        var best = (0.0, 0);
        for (var start = 0; start + window <= s.Length; start += window / 2)
        {
            var r = Rms(s, start, window);
            if (r > best.Item1) best = (r, start);
        }
        return best;
    }

    /// <summary>Power of one frequency over a stretch of samples.</summary>
    private static double Goertzel(float[] s, int start, int count, double frequency)
    {
        // The recurrence's factor for the wanted pitch: 1318.5 Hz at 44100 samples a second gives
        // about 1.965.
        var k = 2 * Math.Cos(2 * Math.PI * frequency / Rate);
        double a = 0, b = 0;
        for (var i = 0; i < count && start + i < s.Length; i++)
        {
            // The latest value is a and the one before it is b; a tone at the wanted pitch makes
            // them grow, while others mostly cancel out.
            var c = s[start + i] + k * a - b;
            b = a;
            a = c;
        }
        // The power is not divided by the number of samples, so compare only results taken over
        // equal lengths.
        return a * a + b * b - k * a * b;
    }
}
