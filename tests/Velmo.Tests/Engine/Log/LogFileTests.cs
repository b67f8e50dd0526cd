/*
 * Runs the file log and the analytics log against a real temporary directory, checking size-based
 * rotation and behaviour when the path cannot be written. xUnit builds a new instance for each
 * test case and disposes it afterwards, so every case gets its own directory. The rotation test
 * reads the files back only after both writers are disposed.
 */
using System.Text;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class LogFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmo-logs-").FullName;

    public void Dispose()
    {
        // An IOException during cleanup is swallowed so it cannot fail a test; other exception
        // types still surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void The_log_and_analytics_rotate_while_running_and_keep_a_bounded_number_of_old_files()
    {
        // Guards against a long session growing velmo.log or analytics.jsonl without end.
        var logPath = Path.Combine(_dir, "velmo.log");
        // 500 lines of at least 46 characters exceed 23,000 bytes, far more than four 2000-byte
        // files hold, so old content must be dropped.
        using (var log = new FileLogSink(logPath, TimeProvider.System, maxBytes: 2000))
            for (var i = 0; i < 500; i++) log.Write(LogKind.Info, "line " + i + new string('x', 40), "");
        using (var analytics = new AnalyticsLog(_dir, TimeProvider.System, maxBytes: 2000))
            for (var i = 0; i < 500; i++) analytics.Write("publisher", "level_started", [("level", i)]);

        foreach (var name in new[] { "velmo.log", AnalyticsLog.FileName })
        {
            var path = Path.Combine(_dir, name);
            var files = Directory.GetFiles(_dir, name + "*").Select(f => Path.GetFileName(f)).Order().ToArray();
            Assert.Equal([name, name + ".1", name + ".2", name + ".3"], files);
            // The 200 bytes above maxBytes leave room for a file that ends slightly over its
            // limit.
            Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(_dir, f)).Length, 0, 2200));
        }
        Assert.EndsWith("line 499" + new string('x', 40) + "\n", File.ReadAllText(logPath), StringComparison.Ordinal);
    }

    public static TheoryData<string> Unwritable => new() { "folder", "link to /dev/full", "missing folder behind a file" };

    [Theory]
    [MemberData(nameof(Unwritable))]
    public void A_log_that_cannot_be_written_never_throws_at_start_in_play_or_at_exit(string kind)
    {
        // Guards against a log named like a folder, or a full disk, crashing the start or the exit.
        var path = Path.Combine(_dir, "velmo.log");
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            // /dev/full opens normally but fails writes as a full disk would; elsewhere than Linux
            // this case returns without checking anything.
            case "link to /dev/full": if (!OperatingSystem.IsLinux()) return; File.CreateSymbolicLink(path, "/dev/full"); break;
            // A regular file stands where the parent directory should be, so that directory cannot
            // be created.
            default: File.WriteAllText(Path.Combine(_dir, "file"), ""); path = Path.Combine(_dir, "file", "velmo.log"); break;
        }
        var sink = new FileLogSink(path, TimeProvider.System);
        for (var i = 0; i < 3; i++) sink.Write(LogKind.Warning, "still playing", "");
        Assert.NotEqual("", sink.Problem);
        sink.Dispose();
        var file = new RotatingFile(path, 100, 2);
        Assert.False(file.Append(Encoding.UTF8.GetBytes("x")));
        file.Dispose();
    }
}
