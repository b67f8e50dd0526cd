/*
 * Drives the real game loop frame by frame through a TestKit and checks the order of states, the
 * levels chosen and what gets saved or reported. The constructor builds a kit and subscribes to
 * the Start and End event of each listed loop state, so the tests can compare the recorded
 * sequence. xUnit creates a new instance per test, which gives each one its own kit and event
 * list. The game itself is reached through static instances, so tests that build a second kit read
 * those statics directly afterwards and step the new kit's runner.
 */
using Velmo.Core.LevelLoop;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.Tests.LevelFlow;

public class LevelLoopTests : IDisposable
{
    private readonly TestKit _kit;
    /// <summary>
    /// Events in the order they were raised, with the zero-based level index each one carried.
    /// Tests clear it to check one stretch of the loop alone.
    /// </summary>
    private readonly List<(string Name, int Level)> _events = [];

    /// <summary>
    /// Base names only: the constructor appends Start and End, so these nine names give eighteen
    /// subscriptions. An event missing here is not recorded and cannot show up in the sequence
    /// checks.
    /// </summary>
    private static readonly string[] LoopEvents =
    [
        "LevelClear", "LevelSetup", "WaitTapToPlay", "WaitPlayerAct", "Play", "Finish", "LevelComplete", "LevelFail", "NextLevel",
    ];

    public LevelLoopTests()
    {
        _kit = new TestKit();
        foreach (var state in LoopEvents)
            foreach (var suffix in new[] { "Start", "End" })
            {
                // Declared inside the loop so that each listener captures its own name.
                var name = state + suffix;
                EventManager.StartListening(name, p => _events.Add((name, (int)p["levelindex"])));
            }
    }

    public void Dispose() => _kit.Dispose();

    private GameManager Gm => GameManager.Instance!;
    private static ActionWaitTapToPlay Tap => (ActionWaitTapToPlay)LoopStates.Get(LoopStates.WaitTapToPlay)!.m_Action!;

    /// <summary>
    /// While no manager exists yet the comparison with null is false, so the run goes on until the
    /// state is reached or maxFrames runs out, which fails the test.
    /// </summary>
    private void RunUntilState(GameManager.State state, int maxFrames = 600)
        => Assert.True(_kit.Runner.RunUntil(() => GameManager.Instance?.m_State == state, maxFrames), $"never reached {state}");

    /// <summary>
    /// Matches an event anywhere in the list, even one recorded before the call, so clear the list
    /// first when waiting for a repeat.
    /// </summary>
    private void RunUntilEvent(string name, int maxFrames = 600)
        => Assert.True(_kit.Runner.RunUntil(() => _events.Any(e => e.Name == name), maxFrames), $"never raised {name}");

    private string[] Names() => _events.Select(e => e.Name).ToArray();

    [Fact]
    public void A_first_boot_walks_the_loop_to_play_with_level_index_0_and_reports_level_1()
    {
        // Guards against a boot that skips a state, raises events out of order, or reports the wrong level.
        RunUntilState(GameManager.State.WaitingTapToPlay);
        // WaitTapToPlayEnd is absent because the loop stays in that state until the tap flag is
        // set below.
        Assert.Equal(["LevelClearStart", "LevelClearEnd", "LevelSetupStart", "LevelSetupEnd", "WaitTapToPlayStart"], Names());
        Assert.True(_kit.Engine.Scenes.IsLoaded(GameManager.UIScene));
        Assert.Equal("Level1", _kit.Engine.Scenes.ActiveScene!.Name);
        Assert.Equal(1f, Gm.m_LevelLoadProgression);

        Tap.m_IsTapToPlayPassed = true;
        RunUntilState(GameManager.State.Playing);
        Assert.Equal(["LevelClearStart", "LevelClearEnd", "LevelSetupStart", "LevelSetupEnd", "WaitTapToPlayStart", "WaitTapToPlayEnd",
            "WaitPlayerActStart", "WaitPlayerActEnd", "PlayStart"], Names());
        Assert.All(_events, e => Assert.Equal(0, e.Level));
        var analytics = File.ReadAllLines(Path.Combine(_kit.DataDir, "analytics.jsonl"));
        // Events carry index 0 while analytics reports level 1. The closing brace in the match
        // keeps a level such as 10 from passing as 1.
        Assert.Contains(analytics, l => l.Contains("\"event\":\"level_started\"") && l.Contains("\"level\":1}"));
    }

    [Fact]
    public void Completing_and_failing_branch_through_finish_and_later_levels_skip_the_tap()
    {
        // Guards against the finish branch, the next-level index and the once-per-run tap going wrong together.
        RunUntilState(GameManager.State.WaitingTapToPlay);
        Tap.m_IsTapToPlayPassed = true;
        RunUntilState(GameManager.State.Playing);
        var player = Velmo.Data.Local.PlayerData.Instance!;
        player.IncreaseInGameCoin(30);
        // Cars earn at the finish lines meanwhile, so the banked coins are checked as a rise, not a sum.
        var before = player.m_Data.m_Currencies.m_Coin.m_Value;

        Gm.CompleteLevel();
        RunUntilEvent("LevelCompleteStart");
        var banked = player.m_Data.m_Currencies.m_Coin.m_Value;
        Assert.True(banked >= before + 30, $"{banked} < {before} + 30");
        _events.Clear();
        Gm.NextLevel();
        RunUntilState(GameManager.State.Playing);

        // The index moves from 0 to 1 between these two events, so NextLevelStart still carries
        // the level just finished.
        Assert.Equal(("NextLevelStart", 0), _events[1]);
        Assert.Equal(("NextLevelEnd", 1), _events[2]);
        Assert.DoesNotContain("WaitTapToPlayStart", Names());
        Assert.Equal("Level2", _kit.Engine.Scenes.ActiveScene!.Name);
        Assert.False(_kit.Engine.Scenes.IsLoaded("Level1"));
        Assert.Contains("\"m_CurrentLevelIndex\":1", File.ReadAllText(Velmo.Data.Local.PlayerData.SavePath));
        // Banked once: the next-level action finds the in-game counter already empty.
        Assert.Equal(0, player.m_Data.m_InGameCurrencies.m_Coin.m_Value);
        // The upper bound is 29 because banking the same 30 coins a second time would give at
        // least banked + 30, while small earnings in between are still allowed.
        Assert.InRange(player.m_Data.m_Currencies.m_Coin.m_Value, banked, banked + 29);

        _events.Clear();
        Gm.FailLevel();
        RunUntilEvent("LevelFailStart");
        Assert.Equal(["PlayEnd", "FinishStart", "FinishEnd", "LevelFailStart"], Names());
        Gm.RestartLevel();
        RunUntilState(GameManager.State.Playing);
        // Restarting keeps index 1, unlike NextLevel above, which advanced it. Analytics reports
        // that index as level 2.
        Assert.Equal(1, GameManager.m_CurrentLevelIndex);
        var analytics = File.ReadAllText(Path.Combine(_kit.DataDir, "analytics.jsonl"));
        Assert.Contains("\"event\":\"level_completed\",\"level\":1", analytics);
        Assert.Contains("\"event\":\"level_failed\",\"level\":2", analytics);
    }

    [Fact]
    public void Finish_level_holds_the_finish_action_until_the_outcome_is_set()
    {
        // Guards against the finish state branching before the level's outcome is known.
        _kit.Engine.FindObject("GameManager")!.AddComponent<AutoTap>();
        // The tap flag is not set here; the AutoTap component added above gets the loop past the
        // wait for a tap.
        RunUntilState(GameManager.State.Playing);
        Gm.FinishLevel();
        // With no outcome set, the state has to hold for all of these frames; CompleteLevel then
        // releases it.
        _kit.Runner.RunFrames(120);
        Assert.Equal(GameManager.State.Finishing, Gm.m_State);
        Assert.Contains("FinishStart", Names());
        Assert.DoesNotContain("FinishEnd", Names());
        Gm.CompleteLevel();
        RunUntilState(GameManager.State.Completed);
    }

    /// <summary>
    /// Each row gives a one-based loop start and the first six levels expected. Starts 9 and 0 lie
    /// outside the four-level list and act as 4 and 1.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "A", "B", "C", "D", "D", "D" })]
    [InlineData(1, new[] { "A", "B", "C", "D", "A", "B" })]
    [InlineData(3, new[] { "A", "B", "C", "D", "C", "D" })]
    [InlineData(9, new[] { "A", "B", "C", "D", "D", "D" })]
    [InlineData(0, new[] { "A", "B", "C", "D", "A", "B" })]
    public void The_level_list_repeats_the_loop_segment_100_times(int loopStart, string[] head)
    {
        // Guards against a wrong loop segment, and against an out-of-range loop start crashing the boot.
        var remote = RemoteVariables.Instance!;
        remote.m_LevelOrderData.m_LevelList = ["A", "B", "C", "D"];
        remote.m_Parameters.m_StartLoopLevel = loopStart;
        Gm.RegisterLevels();
        // Length of the repeated tail. Start 3 gives 4 - 2 = 2, so C and D repeat and the list
        // holds 4 + 200 = 204 entries. The last assertion then looks up index 205 and expects
        // entry 4 - 2 + 1 = 3, which is D.
        var segment = 4 - (Math.Clamp(loopStart, 1, 4) - 1);
        Assert.Equal(4 + 100 * segment, Gm.m_Levels.Count);
        Assert.Equal(head, Gm.m_Levels.Take(6));
        Assert.Equal("D", Gm.m_Levels[^1]);
        // Past the end of the list, play goes on inside the loop segment.
        Assert.Equal(Gm.m_Levels[4 - segment + 1 % segment], Gm.GetLevel(Gm.m_Levels.Count + 1));
    }

    [Fact]
    public void A_remote_level_order_read_at_boot_is_the_order_played_and_the_packaged_order_stays_the_default()
    {
        // Guards against a remote level order that is accepted but never changes the levels played.
        RunUntilState(GameManager.State.WaitingTapToPlay);
        Assert.Equal(["Level1", "Level2", "Level3", "Level4", "Level3"], Gm.m_Levels.Take(5));

        var config = Path.Combine(_kit.DataDir, "order.json");
        File.WriteAllText(config, "{\"LevelOrder\": {\"m_LevelList\": [\"Level3\", \"Level1\", \"Level4\"]}, \"Parameters\": {\"m_StartLoopLevel\": 2}}");
        // The config file has to exist before this kit is built with its path. Loop start 2
        // repeats Level1 and Level4 after the three listed levels.
        using var remote = new TestKit(remoteConfig: config);
        Assert.True(remote.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.WaitingTapToPlay, 600));
        Assert.Equal(["Level3", "Level1", "Level4", "Level1", "Level4"], GameManager.Instance!.m_Levels.Take(5));
        Assert.Equal("Level3", remote.Engine.Scenes.ActiveScene!.Name);
    }

    [Fact]
    public void Debug_mode_starts_at_the_start_level_and_a_saved_index_outside_the_list_is_brought_back()
    {
        // Guards against debug mode ignoring its start level, and a bad saved index crashing the level lookup.
        File.WriteAllText(Velmo.Data.Local.PlayerData.SavePath, "{\"m_CurrentLevelIndex\":5000}");
        RunUntilState(GameManager.State.WaitingTapToPlay);
        var index = GameManager.m_CurrentLevelIndex;
        // The lower bound 2 is the index of Level3, where the packaged order's loop segment
        // begins.
        Assert.InRange(index, 2, Gm.m_Levels.Count - 1);
        Assert.True(_kit.Logged(LogKind.Warning, "Level index 5000 is outside the level list"));

        using var debug = new TestKit();
        // Set before the new kit runs a frame, so that the boot sees them. The start level is
        // one-based, hence index 1 below.
        RemoteVariables.Instance!.m_Parameters.m_IsDebug = true;
        RemoteVariables.Instance!.m_Parameters.m_StartLevel = 2;
        Assert.True(debug.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.WaitingTapToPlay, 600));
        Assert.Equal(1, GameManager.m_CurrentLevelIndex);
        Assert.True(GameManager.Instance!.m_DebugConsole!.ActiveSelf);
    }

    [Fact]
    public void With_the_game_not_ready_no_state_runs_and_a_state_without_action_logs_and_passes()
    {
        // Guards against the loop running when told not to, and a missing action stopping the loop.
        Gm.m_IsGameReady = false;
        _kit.Runner.RunFrames(120);
        Assert.Empty(_events);

        using var kit = new TestKit();
        LoopStates.Get(LoopStates.LevelClear)!.m_Action = null;
        // Getting this far shows that the loop went on past LevelClear without its action.
        Assert.True(kit.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.WaitingTapToPlay, 600));
        Assert.True(kit.Logged(LogKind.Error, "[LevelClear] Action Can Not Be Null"));
    }

    [Fact]
    public void In_debug_mode_a_loaded_test_level_is_kept_and_used_and_a_loaded_UI_scene_is_not_loaded_again()
    {
        // Guards against the debug test level being unloaded, a real level loaded over it, or a second UI scene.
        _kit.Engine.Scenes.LoadScene(GameManager.UIScene);
        RemoteVariables.Instance!.m_Parameters.m_IsDebug = true;
        _kit.Engine.Scenes.LoadScene(LoopStates.TestLevelScene);
        RunUntilState(GameManager.State.WaitingTapToPlay);
        Assert.True(_kit.Logged(LogKind.Info, "Test Level Scene Is Active"));
        Assert.Equal(LoopStates.TestLevelScene, _kit.Engine.Scenes.ActiveScene!.Name);
        Assert.False(_kit.Engine.Scenes.IsLoaded("Level1"));
        // Counts scenes by name, since IsLoaded would not tell one copy from two.
        Assert.Equal(1, Enumerable.Range(0, _kit.Engine.Scenes.SceneCount).Count(i => _kit.Engine.Scenes.GetSceneAt(i).Name == GameManager.UIScene));
    }
}
