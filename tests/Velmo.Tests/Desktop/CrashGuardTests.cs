/*
 * Checks what is left after a crash: the exit code, the crash report and the saved progress in the
 * data folder. Two tests call the guard directly, with LastGoodProgress keeping a copy of the
 * record first and supplying the save when Crashed runs. Two more go through GameHost, with a
 * session that throws in a chosen frame and with a boot that throws. The last one crashes a real
 * session by its developer key, then starts the game again on the same folder to see the report
 * announced.
 */
using Velmo.Content;
using Velmo.Data.Local;
using Velmo.Desktop;
using Velmo.Engine;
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
        // The clock is set to a known time, so the report's file name can be checked to the
        // second.
        using var kit = new TestKit(clock: clock);
        using var guard = new CrashGuard(kit.DataDir, clock, kit.Engine.Log);
        // A zero interval leaves no wait between copies, so the Keep call below takes the record
        // as it stands, with 4321 coins.
        var progress = new LastGoodProgress(kit.Engine, every: TimeSpan.Zero);
        kit.Play(save: null, settle: 0);
        // This is the live record, not a copy, so setting m_Value changes what a plain save would
        // write.
        var coins = PlayerData.Instance!.m_Data.m_Currencies.m_Coin;
        coins.m_Value = 4321;
        progress.Keep();
        kit.Engine.Log.Info("a line just before the fault");
        coins.m_Value = -1; // the frame that threw had changed the record half way

        // The count before the crash separates the lines the crash logs from those the game logged
        // while starting and playing.
        var before = kit.Log.Count;
        var report = guard.Crashed(new InvalidOperationException("frame fault"), progress.Save);
        var crashLines = kit.Log.Skip(before).ToList();

        Assert.Equal(Path.Combine(kit.DataDir, "crash-20261224T150405Z.txt"), report);
        var text = File.ReadAllText(report!);
        Assert.Contains("InvalidOperationException: frame fault", text);
        Assert.Contains("Version: " + CrashGuard.Version, text);
        Assert.Contains("a line just before the fault", text);
        // The save must hold the 4321 of the last Keep, not the -1 that the record holds at the
        // moment of the crash.
        Assert.Contains("\"m_Value\":4321", File.ReadAllText(Path.Combine(kit.DataDir, "data.json")));
        Assert.True(kit.Logged(LogKind.Error, "Your progress is saved. A crash report is in " + report));
        // A player's console shows notices and worse: one line; the trace goes to the log file only.
        Assert.Single(crashLines, l => l.Kind >= LogKind.Notice);
        // The trace is logged as Info, below Notice, so it does not break the one-line rule
        // checked above.
        Assert.Contains(crashLines, l => l.Kind == LogKind.Info && l.Message.Contains("InvalidOperationException: frame fault", StringComparison.Ordinal));

        Assert.Equal(report, CrashGuard.AnnounceLast(kit.DataDir));
        // The first call returns the report's path and the second null, so a player hears of a
        // crash once. The file itself stays, to be sent later.
        Assert.Null(CrashGuard.AnnounceLast(kit.DataDir));
        Assert.Single(kit.Log, l => l.Kind == LogKind.Notice && l.Message.Contains("its crash report is " + report, StringComparison.Ordinal));
        Assert.True(File.Exists(report));
    }

    [Theory]
    [InlineData("welcome-back")]
    [InlineData("shop look")]
    public void A_crash_in_the_frame_of_a_payment_keeps_the_payment_the_save_already_holds(string payment)
    {
        // Guards against the crash save writing a copy from before the payment over it: the coins lost with the absence answered, or a look kept with its coins back.
        var now = new DateTimeOffset(2026, 12, 24, 15, 4, 5, TimeSpan.Zero);
        using var kit = new TestKit(loadBoot: false, clock: new SettableClock(now));
        // Puts the last run one hour before the clock's time, so that the start finds an absence
        // to pay for. It has to be written before Play, which is when the card makes its offer.
        new LastRunFile(kit.DataDir).Write(now.AddHours(-1));
        kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[2,1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":1000}}}");
        // Stops scaled time, so nothing that runs on it can move the balance while the payment is
        // checked.
        kit.Engine.Time.TimeScale = 0f;
        using var guard = new CrashGuard(kit.DataDir, kit.Engine.WallClock, kit.Engine.Log);
        // An hour between copies is far longer than the test, so the passing of time alone brings
        // no fresh copy after the payment.
        var progress = new LastGoodProgress(kit.Engine, every: TimeSpan.FromHours(1));
        progress.Keep();

        var card = WelcomeBackCard.Instance!;
        // Without an offer the collect would pay nothing, and the test would pass without having
        // tried a payment.
        Assert.True(card.m_Offer > 0);
        if (payment == "welcome-back") card.OnClickCollect();
        else
        {
            // The welcome-back coins are collected and kept first, so only the purchase falls in
            // the frame that crashes.
            card.OnClickCollect();
            progress.Keep(); // a frame later
            var shop = Velmo.Data.ShopData.Instance!;
            shop.UnlockReached(0);
            Assert.True(shop.TryPayout(shop.GetById("PaintCherry")!));
        }
        // The balance is read after the payment, so the test depends on neither the size of the
        // offer nor the price of the look.
        var paid = PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value;
        guard.Crashed(new InvalidOperationException("fault in the same frame"), progress.Save);

        Assert.Equal(paid, PlayerData.Parse(File.ReadAllBytes(Path.Combine(kit.DataDir, "data.json")))!.m_Currencies.m_Coin.m_Value);
        // The look is saved in a file of its own, which must agree with the coins: a price taken
        // from data.json needs a purchased look in shop.json.
        if (payment != "welcome-back") Assert.Contains("{\"m_Id\":\"PaintCherry\",\"m_State\":\"Purchased\"", File.ReadAllText(Path.Combine(kit.DataDir, "shop.json")));
    }

    [Fact]
    public void An_exception_that_escapes_a_frame_ends_the_run_with_the_crash_code_a_save_and_a_report()
    {
        // Guards against a host loop that lets an escaping error out as a stack trace, or ends the run without saving.
        using var kit = new TestKit();
        using var guard = new CrashGuard(kit.DataDir, TimeProvider.System, kit.Engine.Log);
        var session = new FailingSession(kit.Engine, failAtFrame: 30);

        // 600 frames are far more than the 30 the session survives, so the run can only end this
        // early through the exception.
        var code = GameHost.Play(session, window: null, new HostOptions { Headless = true, Frames = 600 }, guard);

        Assert.Equal(CrashGuard.CrashExitCode, code);
        // A crashed run saves once, by the crash path. A normal exit save on top of it could write
        // the record the fault left half changed.
        Assert.Equal((1, 0), (session.CrashSaves, session.ExitSaves));
        // The session throws before frame 30 runs, when the counter still says 29; 30 is accepted
        // as well.
        Assert.InRange(kit.Engine.Time.FrameCount, 29, 30);
        // Report names go on with the year, as in crash-20261224T150405Z.txt, so the 2 keeps out
        // other files that begin with "crash-".
        var report = Assert.Single(Directory.GetFiles(kit.DataDir, "crash-2*.txt"));
        Assert.Contains("InvalidOperationException: broke in frame 30", File.ReadAllText(report));
    }

    [Fact]
    public void An_error_at_boot_ends_the_run_as_a_crash_and_leaves_the_save_as_it_was()
    {
        // Guards against a fault before the first frame reaching the player as a stack trace, with no report, or touching the save.
        using var kit = new TestKit(loadBoot: false);
        var save = Path.Combine(kit.DataDir, "data.json");
        File.WriteAllText(save, "{\"m_Currencies\":{\"m_Coin\":{\"m_Value\":4321}}}");
        using var guard = new CrashGuard(kit.DataDir, TimeProvider.System, kit.Engine.Log);

        // The boot callback throws, so there is no session to ask for a save, and the file written
        // above has to survive as it is.
        var code = GameHost.RunGame(new HostOptions { Headless = true, Frames = 10 }, kit.DataDir, guard, () => throw new InvalidOperationException("broke at boot"));

        Assert.Equal(CrashGuard.CrashExitCode, code);
        var report = Assert.Single(Directory.GetFiles(kit.DataDir, "crash-2*.txt"));
        Assert.Contains("InvalidOperationException: broke at boot", File.ReadAllText(report));
        Assert.True(kit.Logged(LogKind.Error, "Your last save is kept. A crash report is in " + report));
        // Compares the whole text, so even rewriting the same coins in another form would fail.
        Assert.Equal("{\"m_Currencies\":{\"m_Coin\":{\"m_Value\":4321}}}", File.ReadAllText(save));
    }

    [Fact]
    public void The_developer_crash_key_ends_a_real_session_with_its_save_intact_and_the_next_start_names_the_report()
    {
        // Guards against a fault in the frame's own calls that loses the player's coins, leaves no report, or is forgotten at the next start.
        var dir = Directory.CreateTempSubdirectory("velmo-crash-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "data.json"), "{\"m_isTutorialData\":false,\"m_Cars\":[1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":4321}}}");
            string? report;
            // The session and the guard are disposed at the end of this block, before the folder
            // is read again and the next start uses it.
            using (var guard = new CrashGuard(dir, TimeProvider.System))
            using (var session = GameSession.Boot(new EngineOptions { PersistentDataPath = dir }, new SessionOptions { Dev = true }))
            {
                var runner = new HeadlessRunner(session.Engine);
                // The runner knows only the engine, so the condition calls the session's
                // BeforeFrame itself, as the host's loop would. It gives up after 600 frames.
                Assert.True(runner.RunUntil(() =>
                {
                    session.BeforeFrame();
                    return PlayerData.Instance is { IsLoaded: true };
                }, 600), "the save never loaded");
                runner.RunFrames(2);
                // The key goes down before the host takes over, so the fault comes inside
                // GameHost.Play and not in the runner above.
                session.Engine.Input.KeyDown(GameSession.CrashKey);

                var code = GameHost.Play(session, window: null, new HostOptions { Headless = true, Frames = 10_000 }, guard);

                Assert.Equal(CrashGuard.CrashExitCode, code);
                report = Assert.Single(Directory.GetFiles(dir, "crash-2*.txt"));
                Assert.Contains("Developer key K", File.ReadAllText(report));
            }
            Assert.Contains("\"m_Value\":4321", File.ReadAllText(Path.Combine(dir, "data.json")));

            // A real start through the command line; its log file is then searched for the path of
            // the report.
            Assert.Equal(0, DesktopCommandLine.Run(["--data-dir", dir, "--headless", "--frames", "2"]));
            Assert.Contains("its crash report is " + report, File.ReadAllText(Path.Combine(dir, "velmo.log")), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// A session around the kit's engine that throws before one chosen frame and counts which of
    /// the two saves the host asked for.
    /// </summary>
    private sealed class FailingSession(VelmoEngine engine, int failAtFrame) : IGameSession
    {
        public int CrashSaves;
        public int ExitSaves;

        public VelmoEngine Engine => engine;

        public void BeforeFrame()
        {
            // FrameCount + 1 is the frame about to run: with failAtFrame 30 this throws while
            // FrameCount is 29.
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

        /// <summary>
        /// Nothing to release: the engine belongs to the test's kit.
        /// </summary>
        public void Dispose() { }
    }
}
