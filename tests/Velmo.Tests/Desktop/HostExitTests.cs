using Velmo.Content;
using Velmo.Data.Local;
using Velmo.Desktop;
using Velmo.Engine;

namespace Velmo.Tests.Desktop;

// The host's loop listens for the process's stop signals.
[Collection(ProcessWide.Name)]
public sealed class HostExitTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("velmo-exit-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    [Theory]
    [InlineData(false, GameHost.ProgressNotSaved)]
    [InlineData(true, 0)]
    public void A_run_whose_last_save_failed_exits_with_the_not_saved_code_and_one_whose_disk_came_back_exits_well(bool diskComesBack, int expected)
    {
        // Guards against a run that played on while nothing was kept ending with 0, as if the progress were on disk.
        var dataDir = Path.Combine(_root, "data");
        Directory.CreateDirectory(dataDir);
        using var guard = new CrashGuard(Path.Combine(_root, "guard"), TimeProvider.System);
        using var game = GameSession.Boot(new EngineOptions { PersistentDataPath = dataDir }, new SessionOptions { AutoTap = true });
        using var log = new LogCapture(game.Engine);
        var session = new DiskGoesAway(game, dataDir, goneAt: 120, backAt: diskComesBack ? 240 : null);

        var code = GameHost.Play(session, window: null, new HostOptions { Headless = true, Frames = 900 }, guard);

        Assert.Equal(expected, code);
        var notSaved = "Progress could not be saved to " + Path.Combine(dataDir, "data.json");
        Assert.Equal(!diskComesBack, log.Logged(LogKind.Error, notSaved));
        using var use = game.Engine.Use();
        Assert.Equal(!diskComesBack, PlayerData.Instance!.SaveFailed);
        if (diskComesBack) Assert.True(File.Exists(Path.Combine(dataDir, "data.json")));
    }

    /// <summary>The content's session, with its data folder turned into a file (no save can succeed, whoever runs) for a stretch of frames.</summary>
    private sealed class DiskGoesAway(GameSession game, string dataDir, int goneAt, int? backAt) : IGameSession
    {
        public VelmoEngine Engine => game.Engine;

        public void BeforeFrame()
        {
            game.BeforeFrame();
            var frame = Engine.Time.FrameCount;
            if (frame == goneAt)
            {
                Directory.Delete(dataDir, recursive: true);
                File.WriteAllText(dataDir, "");
            }
            if (frame == backAt) File.Delete(dataDir);
        }

        public bool SaveAtExit() => game.SaveAtExit();
        public string SaveAfterCrash() => game.SaveAfterCrash();
        public string StateLine() => game.StateLine();
        public void Dispose() { }
    }
}
