using Velmo.Content;
using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Desktop;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.UI;

namespace Velmo.Tests.Desktop;

// The guard keeps the process's last log lines, so other engines' lines must not crowd them out.
[Collection(ProcessWide.Name)]
public class CrashGuardTests
{
    [Fact]
    public void A_crash_writes_the_last_good_record_and_a_report_that_the_next_start_mentions_once()
    {
        // Guards against a crash that loses progress, saves a half-changed record, or leaves no trace for the player to send.
        var clock = new SettableClock(new DateTimeOffset(2026, 12, 24, 15, 4, 5, TimeSpan.Zero));
        using var kit = new TestKit(clock: clock);
        using var guard = new CrashGuard(kit.DataDir, clock, kit.Engine.Log);
        var progress = new LastGoodProgress(kit.Engine, every: TimeSpan.Zero);
        kit.Engine.FindObject("GameManager")!.AddComponent<AutoTap>();
        Assert.True(kit.Runner.RunUntil(() => GameScreen.Instance?.m_State == Screen.State.Shown, 900));
        var coins = PlayerData.Instance!.m_Data.m_Currencies.m_Coin;
        coins.m_Value = 4321;
        progress.Keep();
        kit.Engine.Log.Info("a line just before the fault");
        coins.m_Value = -1; // the frame that threw had changed the record half way

        var report = guard.Crashed(new InvalidOperationException("frame fault"), progress.Save);

        Assert.Equal(Path.Combine(kit.DataDir, "crash-20261224T150405Z.txt"), report);
        var text = File.ReadAllText(report!);
        Assert.Contains("InvalidOperationException: frame fault", text);
        Assert.Contains("Version: " + CrashGuard.Version, text);
        Assert.Contains("a line just before the fault", text);
        Assert.Contains("\"m_Value\":4321", File.ReadAllText(Path.Combine(kit.DataDir, "data.json")));
        Assert.True(kit.Logged(LogKind.Error, "Your progress is saved. A crash report is in " + report));

        Assert.Equal(report, CrashGuard.AnnounceLast(kit.DataDir));
        Assert.Null(CrashGuard.AnnounceLast(kit.DataDir));
        Assert.Single(kit.Log, l => l.Kind == LogKind.Notice && l.Message.Contains("its crash report is " + report, StringComparison.Ordinal));
        Assert.True(File.Exists(report));
    }

    [Fact]
    public void An_exception_that_escapes_a_frame_ends_the_run_with_the_crash_code_a_save_and_a_report()
    {
        // Guards against a host loop that lets an escaping error out as a stack trace, or ends the run without saving.
        using var kit = new TestKit();
        using var guard = new CrashGuard(kit.DataDir, TimeProvider.System, kit.Engine.Log);
        var session = new FailingSession(kit.Engine, failAtFrame: 30);

        var code = GameHost.Play(session, window: null, new HostOptions { Headless = true, Frames = 600 }, guard);

        Assert.Equal(CrashGuard.CrashExitCode, code);
        Assert.Equal((1, 0), (session.CrashSaves, session.ExitSaves));
        Assert.InRange(kit.Engine.Time.FrameCount, 29, 30);
        var report = Assert.Single(Directory.GetFiles(kit.DataDir, "crash-2*.txt"));
        Assert.Contains("InvalidOperationException: broke in frame 30", File.ReadAllText(report));
    }

    private sealed class FailingSession(VelmoEngine engine, int failAtFrame) : IGameSession
    {
        public int CrashSaves;
        public int ExitSaves;

        public VelmoEngine Engine => engine;

        public void BeforeFrame()
        {
            if (engine.Time.FrameCount + 1 == failAtFrame) throw new InvalidOperationException($"broke in frame {failAtFrame}");
        }

        public bool SaveAtExit()
        {
            ExitSaves++;
            return true;
        }

        public string SaveAfterCrash()
        {
            CrashSaves++;
            return "Your progress is saved.";
        }

        public string StateLine() => "{}";

        public void Dispose() { }
    }
}
