/*
 * Exercises GuardedFile reads and SideFile saves against real files, links and pipes in a
 * temporary folder. xUnit builds a new instance for every test case, so folder, clock and captured
 * log start fresh and no case sees another's leftovers. Plant puts obstacles at a path, and the
 * two theories feed it their kinds by name. Side opens a SideFile on the fixed clock, and Text
 * plays the parser that accepts or rejects what Load finds. The obstacle theories return early
 * outside Linux, since they need device files and mkfifo.
 */
using System.Diagnostics;
using System.Text;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class GuardedFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmo-guarded-").FullName;
    /// <summary>
    /// The ".bad-" names asserted below carry this instant as their stamp, so a change here has to
    /// be made in those names too.
    /// </summary>
    private readonly SettableClock _clock = new(new DateTimeOffset(2026, 12, 24, 9, 15, 0, TimeSpan.Zero));
    // The files log through the engine in use on this thread: this kit's, so the lines are this test's alone.
    private readonly EngineTestKit _kit = new();

    private IReadOnlyList<(LogKind Kind, string Message)> Log => _kit.Log;

    public void Dispose()
    {
        _kit.Dispose();
        // Recursive deletion removes a planted link itself and does not follow it, so /tmp and the
        // devices are untouched. An IOException is swallowed because a leftover folder should not
        // fail a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>Puts something that is not a plain file of ours at <paramref name="path"/>.</summary>
    internal static void Plant(string path, string kind)
    {
        switch (kind)
        {
            // The child makes the folder non-empty, so a plain delete cannot clear it, and the
            // save test later looks for it to prove the folder was moved whole.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(path, "/dev/urandom"); break;
            case "broken link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            // Waiting for mkfifo to exit ensures the pipe is there before the test goes on.
            // Opening a pipe for reading blocks while nobody has it open for writing.
            case "pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            case "link to a folder": File.CreateSymbolicLink(path, "/tmp"); break;
            default: throw new ArgumentException(kind);
        }
    }

    public static TheoryData<string, string> NotFiles => new()
    {
        { "folder", "folder" },
        { "link to /dev/zero", "not a regular file" },
        { "link to /dev/urandom", "not a regular file" },
        { "pipe", "not a regular file" },
        { "broken link", "broken link" },
        { "link to a folder", "folder" },
    };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public async Task What_is_not_a_regular_file_is_refused_at_once_with_a_reason(string kind, string reason)
    {
        // Guards against a pipe hanging the boot, /dev/zero filling memory, or a folder throwing.
        if (!OperatingSystem.IsLinux()) return;
        var path = At("data.json");
        Plant(path, kind);
        // Exists has to answer true for whatever occupies the name, even a broken link; being
        // there and being readable are separate questions.
        Assert.True(GuardedFile.Exists(path));
        // The read runs on a pool thread because a blocked open cannot be cancelled; the test can
        // then stop waiting for it. The tuple is evaluated left to right, so both out values are
        // set before they are packed.
        var read = Task.Run(() => (GuardedFile.TryReadAllBytes(path, 1 << 20, out var bytes, out var why), bytes, why));
        var (ok, content, why) = await read.WaitAsync(TimeSpan.FromSeconds(10)); // a blocked read fails here
        Assert.False(ok);
        Assert.Empty(content);
        Assert.Contains(reason, why);
    }

    [Fact]
    public void Size_is_bounded_and_a_regular_file_within_the_bound_reads_whole()
    {
        // Guards against an oversized file being read into memory, and against the bound cutting a file that fits.
        var path = At("remote-config.json");
        // The byte order mark takes 3 bytes and the JSON 7, so 10 bytes fit the bound of 64. The
        // text must come back without the mark, which a JSON parser could reject.
        File.WriteAllBytes(path, Encoding.UTF8.GetBytes("\uFEFF{\"a\":1}"));
        Assert.True(GuardedFile.TryReadAllText(path, 64, out var text, out _));
        Assert.Equal("{\"a\":1}", text);
        // The bound is inclusive: 65 bytes are refused at a limit of 64 and read whole at a limit
        // of 65.
        File.WriteAllBytes(path, new byte[65]);
        Assert.False(GuardedFile.TryReadAllBytes(path, 64, out _, out var why));
        Assert.Contains("over", why);
        Assert.True(GuardedFile.TryReadAllBytes(path, 65, out var exact, out _));
        Assert.Equal(65, exact.Length);
        Assert.False(GuardedFile.TryReadAllBytes(At("none"), 64, out _, out why));
        Assert.Equal("missing", why);
        Assert.False(GuardedFile.Exists(At("none")));
    }

    /// <summary>
    /// Each call makes a new SideFile with its own LoadedFrom and failure state, even for the same
    /// name. The size limit is 65,536 bytes.
    /// </summary>
    private SideFile Side(string name = "data.json") => new(At(name), 1 << 16, "Test", _clock);

    /// <summary>
    /// Returning null is how a parser tells Load the content is unreadable: "{1}" comes back as
    /// text, "garbage" as null. The array must hold at least one byte.
    /// </summary>
    private static string? Text(byte[] b) => b[0] == (byte)'{' ? Encoding.UTF8.GetString(b) : null;

    [Fact]
    public void Each_save_keeps_the_previous_as_backup_and_an_unreadable_file_is_kept_aside_for_the_backup()
    {
        // Guards against a corrupt file silently losing its content or the good backup being ignored.
        var file = Side();
        Assert.True(file.Save("{1}"u8));
        Assert.True(file.Save("{2}"u8));
        Assert.Equal("{1}", File.ReadAllText(file.BackupPath));
        Assert.False(File.Exists(file.Path + ".tmp"));

        // Writing past Save leaves the backup at "{1}". Load then gets null from Text for the main
        // file, moves that file aside and returns the backup, so the later "{2}" is not what comes
        // back.
        File.WriteAllText(file.Path, "garbage");
        Assert.Equal("{1}", file.Load(Text));
        Assert.Equal(SideFileSource.Backup, file.LoadedFrom);
        Assert.True(file.FoundUnreadable);
        var kept = file.Path + ".bad-20261224T091500Z";
        Assert.Equal("garbage", File.ReadAllText(kept));
        Assert.Contains(Log, l => l.Kind == LogKind.Warning && l.Message.StartsWith("[Test] ") && l.Message.Contains(kept));

        Assert.Null(Side("other.json").Load(Text));
        Assert.Equal(SideFileSource.None, Side("other.json").LoadedFrom);
    }

    /// <summary>
    /// The first value is the suffix added to the main path: empty for the file itself, ".tmp" for
    /// the file a save writes first, ".bak" for the backup.
    /// </summary>
    public static TheoryData<string, string> InTheWay => new()
    {
        { "", "folder" },
        { ".tmp", "folder" },
        { ".bak", "folder" },
        { "", "link to /dev/zero" },
        { ".tmp", "link to /dev/zero" },
        { "", "pipe" },
        { ".tmp", "pipe" },
    };

    [Theory]
    [MemberData(nameof(InTheWay))]
    public void Something_in_the_way_of_a_save_is_moved_aside_and_never_becomes_the_backup(string suffix, string kind)
    {
        // Guards against every save failing for good, a link to a device replacing the good backup, or a write through a link.
        if (!OperatingSystem.IsLinux()) return;
        var file = Side();
        Assert.True(file.Save("{good}"u8));
        // The first save has no previous file to keep, so it takes a second one to create the
        // backup.
        Assert.True(file.Save("{good}"u8)); // now the backup is good too
        // File.Delete does nothing when the file is absent, as with ".tmp" after a finished save.
        File.Delete(file.Path + suffix);
        Plant(file.Path + suffix, kind);

        if (suffix == "") Assert.Equal("{good}", file.Load(Text));
        Assert.True(file.Save("{next}"u8));
        // The second save turns the result of the first into the backup, which would expose an
        // obstacle carried along in that rotation.
        Assert.True(file.Save("{last}"u8));

        Assert.Equal("{last}", File.ReadAllText(file.Path));
        // This check comes before the backup is read, since reading a link to /dev/zero as text
        // would not end.
        Assert.True(GuardedFile.IsRegularFile(file.BackupPath));
        Assert.StartsWith("{", File.ReadAllText(file.BackupPath));
        Assert.False(GuardedFile.Exists(file.Path + ".tmp"));
        if (kind == "folder") Assert.True(Directory.Exists(Path.Combine(file.Path + suffix + ".bad-20261224T091500Z", "inside")));
    }

    [Fact]
    public void A_failing_save_is_reported_once_and_its_recovery_once()
    {
        // Guards against an error line every few seconds, or a failure that clears without a word.
        var file = Side();
        Directory.CreateDirectory(At("ro"));
        var blocked = new SideFile(Path.Combine(_dir, "ro", "x", "data.json"), 1024, "Test", _clock);
        // A plain file named "x" makes it impossible to create the folder "x", so both saves fail
        // until it is deleted. The save after that has to create the folder itself.
        File.WriteAllText(Path.Combine(_dir, "ro", "x"), "a file where the folder should be");
        Assert.False(blocked.Save("{1}"u8));
        Assert.False(blocked.Save("{2}"u8));
        Assert.True(blocked.SaveFailed);
        Assert.Single(Log, l => l.Kind == LogKind.Error && l.Message.Contains("Could not save " + blocked.Path));
        File.Delete(Path.Combine(_dir, "ro", "x"));
        Assert.True(blocked.Save("{3}"u8));
        Assert.False(blocked.SaveFailed);
        Assert.Contains(Log, l => l.Message.Contains("Saved " + blocked.Path + " again"));
        Assert.True(file.Save("{x}"u8));
    }
}
