using System.Text;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class FileJournalTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmo-journal-").FullName;
    private readonly List<string> _snapshots = [];

    public void Dispose()
    {
        foreach (var d in _snapshots.Append(_dir))
        {
            try { Directory.Delete(d, recursive: true); }
            catch (IOException) { }
        }
    }

    private static SideFile File(string dir, string name) => new(Path.Combine(dir, name), 4096, "Test");

    private static string? Read(string dir, string name) => File(dir, name).Load(b => Encoding.UTF8.GetString(b));

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    // A copy of the folder as a kill at this moment would leave it.
    private string Snapshot()
    {
        var copy = Directory.CreateTempSubdirectory("velmo-journal-kill-").FullName;
        _snapshots.Add(copy);
        foreach (var f in Directory.GetFiles(_dir)) System.IO.File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    [Fact]
    public void A_kill_at_any_step_of_a_change_leaves_every_file_of_it_new_or_every_file_as_it_was()
    {
        // Guards against a change that spans files being found half applied after a kill: coins paid with no stamp, a look with no charge.
        var (save, side) = (File(_dir, "save.json"), File(_dir, "side.json"));
        Assert.True(save.Save(Bytes("save 1")) && side.Save(Bytes("side 1")));
        var states = new List<(string Step, string Dir)> { ("before", Snapshot()) };
        FileJournal.StepHook.Value = step => states.Add((step, Snapshot()));
        try
        {
            Assert.True(SideFile.SaveTogether((save, Bytes("save 2")), (side, Bytes("side 2"))));
        }
        finally
        {
            FileJournal.StepHook.Value = null;
        }

        Assert.Equal(["before", "journal", "applied save.json", "applied side.json", "removed"], states.Select(s => s.Step));
        // Between the two replacements the files on disk disagree: only the journal makes that state whole.
        Assert.Equal("save 2", System.IO.File.ReadAllText(Path.Combine(states[2].Dir, "save.json")));
        Assert.Equal("side 1", System.IO.File.ReadAllText(Path.Combine(states[2].Dir, "side.json")));
        foreach (var (step, dir) in states)
        {
            var pair = (Read(dir, "save.json"), Read(dir, "side.json"));
            Assert.True(pair is ("save 1", "side 1") or ("save 2", "side 2"), $"a kill after \"{step}\" leaves {pair}");
            Assert.False(System.IO.File.Exists(FileJournal.PathIn(dir)), $"the journal left after \"{step}\" was not settled by the read");
        }
        Assert.Equal(("save 2", "side 2"), (Read(_dir, "save.json"), Read(_dir, "side.json")));
        Assert.Equal("save 1", System.IO.File.ReadAllText(Path.Combine(_dir, "save.json.bak")));
    }

    [Fact]
    public void A_change_that_waits_in_the_journal_takes_in_every_later_save_so_it_never_brings_old_content_back()
    {
        // Guards against a journal left by a failed write that, finished at the next start, puts back a file older than a later save (a stamp moved back, coins earned since lost).
        var (save, side) = (File(_dir, "save.json"), File(_dir, "side.json"));
        FileJournal.StepHook.Value = step =>
        {
            if (step == "applied side.json") throw new IOException("disk full");
        };
        try
        {
            Assert.True(SideFile.SaveTogether((save, Bytes("save 1")), (side, Bytes("side 1"))), "the journal holds the change: it is saved");
        }
        finally
        {
            FileJournal.StepHook.Value = null;
        }
        Assert.True(System.IO.File.Exists(FileJournal.PathIn(_dir)));
        Assert.True(save.Save(Bytes("save 2")));
        var killed = Snapshot();
        Assert.Equal(("save 2", "side 1"), (Read(killed, "save.json"), Read(killed, "side.json")));
        Assert.False(System.IO.File.Exists(FileJournal.PathIn(_dir)), "the later save finished the waiting change");
    }

    [Fact]
    public void A_change_that_could_not_be_written_at_all_is_written_whole_by_the_next_save_of_any_of_its_files()
    {
        // Guards against a purchase whose two files both failed (a full disk) reaching the disk by halves later: the coins' save alone, without the look.
        var folder = Path.Combine(_dir, "data");
        var (save, side) = (File(folder, "save.json"), File(folder, "side.json"));
        System.IO.File.WriteAllText(folder, "a file where the folder should be");

        Assert.False(SideFile.SaveTogether((save, Bytes("save 1")), (side, Bytes("side 1"))));
        Assert.True(save.SaveFailed && side.SaveFailed);

        System.IO.File.Delete(folder);
        Assert.True(save.Save(Bytes("save 2")));
        Assert.False(save.SaveFailed || side.SaveFailed);
        Assert.Equal(("save 2", "side 1"), (Read(folder, "save.json"), Read(folder, "side.json")));
    }

    [Theory]
    [InlineData("not JSON", "\u0001garbage", "unreadable")]
    [InlineData("a path out of the folder", "{\"files\":[{\"name\":\"../evil.json\",\"bytes\":\"AA==\"}]}", "not a file of this folder")]
    [InlineData("the journal itself", "{\"files\":[{\"name\":\"pending-change.json\",\"bytes\":\"AA==\"}]}", "not a file of this folder")]
    [InlineData("no content", "{\"files\":[{\"name\":\"save.json\"}]}", "unreadable")]
    public void A_journal_the_game_did_not_write_is_kept_aside_with_a_warning_and_changes_nothing(string _, string journal, string warning)
    {
        // Guards against a damaged or planted journal that writes outside the data folder, over the save with junk, or stops the game.
        using var kit = new EngineTestKit();
        using var use = kit.Engine.Use();
        System.IO.File.WriteAllText(Path.Combine(_dir, "save.json"), "save 1");
        System.IO.File.WriteAllText(FileJournal.PathIn(_dir), journal);

        Assert.Equal("save 1", Read(_dir, "save.json"));
        Assert.False(System.IO.File.Exists(FileJournal.PathIn(_dir)));
        Assert.Single(Directory.GetFiles(_dir, FileJournal.FileName + ".bad-*"));
        Assert.False(System.IO.File.Exists(Path.Combine(Path.GetDirectoryName(_dir)!, "evil.json")));
        Assert.True(kit.Logged(LogKind.Warning, warning));
    }
}
