using System.Text.Json;
using Velmo.Content;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.Tests.LevelFlow;

public sealed class GameSessionTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("velmo-session-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void A_session_boots_with_its_helpers_saves_at_exit_and_reports_its_state()
    {
        // Guards against the host's game work getting lost in the move: the auto-tap, the save at exit and the state line.
        using var session = GameSession.Boot(new EngineOptions { PersistentDataPath = _dir }, new SessionOptions { AutoTap = true });
        var engine = session.Engine;
        var runner = new HeadlessRunner(engine);
        Assert.True(runner.RunUntil(() =>
        {
            session.BeforeFrame();
            return GameManager.Instance?.m_State == GameManager.State.Playing;
        }, 900), "the auto-tap never started play");

        Assert.True(session.SaveAtExit());
        Assert.True(File.Exists(Path.Combine(_dir, "data.json")));
        using var line = JsonDocument.Parse(session.StateLine());
        Assert.Equal("Playing", line.RootElement.GetProperty("state").GetString());
        Assert.Equal(JsonValueKind.Object, line.RootElement.GetProperty("data").ValueKind);
        Assert.Equal("Your progress is saved.", session.SaveAfterCrash());
    }

    [Fact]
    public void A_session_that_never_loaded_the_save_leaves_it_untouched()
    {
        // Guards against a run that ends before boot loads the save writing the packaged record over the player's progress.
        var save = Path.Combine(_dir, "data.json");
        File.WriteAllText(save, "{\"m_CurrentLevelIndex\":3}");
        using var session = GameSession.Boot(new EngineOptions { PersistentDataPath = _dir }, new SessionOptions());

        Assert.True(session.SaveAtExit());
        Assert.Equal("There was no progress to save yet.", session.SaveAfterCrash());
        Assert.Equal("{\"m_CurrentLevelIndex\":3}", File.ReadAllText(save));
    }
}
