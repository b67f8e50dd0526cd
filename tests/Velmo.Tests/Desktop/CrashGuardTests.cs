using Velmo.Content;
using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Desktop;
using Velmo.Engine;
using Velmo.LevelLoop;
using Velmo.UI;

namespace Velmo.Tests.Desktop;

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
}
