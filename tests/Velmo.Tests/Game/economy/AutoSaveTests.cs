using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Tests.Economy;

public class AutoSaveTests
{
    [Fact]
    public void Progress_is_saved_every_interval_of_play_and_at_focus_loss_but_never_rewritten_unchanged()
    {
        // Guards against coins earned without a purchase being lost to a crash, and against needless writes wearing the disk.
        // A still clock: the pacing must not hang on how fast this machine's disk syncs.
        using var kit = new TestKit(loadBoot: false, clock: new SettableClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        var player = PlayerData.Instance!;
        player.LoadData();
        player.m_AutoSaveSeconds = 5f;
        new SceneObject(kit.Engine, "AutoSave").AddComponent<AutoSave>();
        int? Saved() => File.Exists(PlayerData.SavePath) ? PlayerData.Parse(File.ReadAllBytes(PlayerData.SavePath))!.m_Currencies.m_Coin.m_Value : null;

        player.IncreaseCoin(7);
        kit.Runner.RunFor(4.8);
        Assert.Null(Saved());
        kit.Runner.RunFor(0.4);
        Assert.Equal(7, Saved());

        File.Delete(PlayerData.SavePath);
        kit.Runner.RunFor(9.0);
        Assert.Null(Saved()); // nothing changed, nothing written

        player.IncreaseCoin(1);
        kit.Engine.Display.HasFocus = false;
        kit.Runner.RunFrames(2);
        Assert.Equal(8, Saved());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(float.NaN)]
    public void A_designer_interval_below_a_second_saves_once_a_second_with_one_warning(float seconds)
    {
        // Guards against a zero or broken interval saving every frame.
        using var kit = new TestKit(loadBoot: false);
        var player = PlayerData.Instance!;
        player.LoadData();
        player.m_AutoSaveSeconds = seconds;
        new SceneObject(kit.Engine, "AutoSave").AddComponent<AutoSave>();
        player.IncreaseCoin(1);
        kit.Runner.RunFor(0.5);
        Assert.False(File.Exists(PlayerData.SavePath));
        kit.Runner.RunFor(0.6);
        Assert.True(File.Exists(PlayerData.SavePath));
        Assert.Single(kit.Log, l => l.Kind == LogKind.Warning && l.Message.Contains("m_AutoSaveSeconds is"));
    }

    [Fact]
    public void While_saves_fail_the_window_says_so_and_the_game_keeps_trying_until_one_succeeds()
    {
        // Guards against a player playing on, unaware that nothing they earn is kept.
        using var kit = new TestKit();
        kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
        Assert.True(kit.Runner.RunUntil(() => Velmo.Managers.GameManager.Instance?.m_State == Velmo.Managers.GameManager.State.Playing, 900));
        var banner = kit.Engine.FindFirst<Velmo.UI.SaveWarning>()!.m_Banner!;
        Assert.False(banner.ActiveSelf);

        // A file where the data folder was: no save can succeed, whoever the user is.
        Directory.Delete(kit.DataDir, recursive: true);
        File.WriteAllText(kit.DataDir, "");
        PlayerData.Instance!.IncreaseCoin(5);
        kit.Runner.RunFor(11.0);
        Assert.True(PlayerData.Instance!.SaveFailed);
        Assert.True(banner.ActiveSelf);

        File.Delete(kit.DataDir);
        kit.Runner.RunFor(11.0);
        Assert.False(banner.ActiveSelf);
        Assert.True(File.Exists(PlayerData.SavePath));
        Assert.True(kit.Logged(LogKind.Info, "Saved " + PlayerData.SavePath + " again"));
    }

    [Fact]
    public void A_purchase_the_shop_file_could_not_keep_is_written_with_the_next_save_that_succeeds()
    {
        // Guards against losing a bought look whose coins the next save takes: the shop file was written only at the next purchase.
        using var kit = new TestKit();
        kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
        Assert.True(kit.Runner.RunUntil(() => Velmo.Managers.GameManager.Instance?.m_State == Velmo.Managers.GameManager.State.Playing, 900));
        var shop = Velmo.Data.ShopData.Instance!;
        shop.UnlockReached(0);
        var cherry = shop.GetById("PaintCherry")!;
        PlayerData.Instance!.IncreaseCoin(cherry.Remaining);

        Directory.Delete(kit.DataDir, recursive: true);
        File.WriteAllText(kit.DataDir, "");
        Assert.True(shop.TryPayout(cherry));
        Assert.True(shop.SaveFailed);
        File.Delete(kit.DataDir);
        kit.Runner.RunFor(11.0);
        Assert.False(shop.SaveFailed);
        kit.Engine.Dispose();

        using var restarted = new TestKit(loadBoot: false, dataDir: kit.DataDir);
        Velmo.Data.ShopData.Instance!.LoadStates();
        Assert.Equal(Velmo.Data.ShopItem.State.Purchased, Velmo.Data.ShopData.Instance.GetById("PaintCherry")!.m_DynamicData.m_State);
    }

    /// <summary>A disk that takes three seconds to write anything: every duration timed on this clock reads as three seconds.</summary>
    private sealed class SlowDiskClock(DateTimeOffset start) : TimeProvider
    {
        private long _ticks = start.UtcTicks;

        public override DateTimeOffset GetUtcNow() => new(_ticks, TimeSpan.Zero);

        public override long GetTimestamp() => _ticks += TimeSpan.TicksPerSecond * 3;

        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    }

    [Theory]
    [InlineData("tapping")]
    [InlineData("idle")]
    [InlineData("ad on screen")]
    [InlineData("pop-up open")]
    [InlineData("tutorial")]
    [InlineData("slow frames")]
    [InlineData("slow disk")]
    public void The_save_on_disk_is_never_more_than_the_interval_behind_the_game_in_any_kind_of_play(string play)
    {
        // Guards against progress a kill would lose beyond the designer's bound: frames slower than the slow-frame rule let count, or one slow write stretching the next turn tenfold.
        var start = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var still = new SettableClock(start);
        TimeProvider clock = play == "slow disk" ? new SlowDiskClock(start) : still;
        using var kit = new TestKit(loadBoot: false, clock: clock);
        if (play != "tutorial") File.WriteAllText(PlayerData.SavePath, "{\"m_isTutorialData\":false,\"m_Cars\":[1,1,1,2]}");
        kit.Engine.Scenes.LoadScene(Velmo.Content.GameContent.BootScene);
        kit.Engine.FindObject("GameManager")!.AddComponent<Velmo.LevelLoop.AutoTap>();
        Assert.True(kit.Runner.RunUntil(() => Velmo.UI.GameScreen.Instance?.m_State == Velmo.Core.UI.Screen.State.Shown, 900));
        const float interval = 2f;
        PlayerData.Instance!.m_AutoSaveSeconds = interval;
        if (play == "ad on screen") kit.Engine.Ads.ShowInterstitial();
        if (play == "pop-up open") Velmo.UI.GameScreen.Instance!.m_UnlockCarScript!.ShowUnlock();

        // Slow frames: half a second each on the real clock, of which the game counts the slow-frame rule's 0.1 s.
        var slow = play == "slow frames";
        var frame = slow ? 0.5 : 1.0 / 60.0;
        double now = 0, behindSince = -1, worst = 0;
        while (now < 40.0)
        {
            if (play == "tapping" && (int)(now * 4) != (int)((now + frame) * 4)) kit.Engine.Input.Tap(new System.Numerics.Vector2(500f, 900f));
            if (slow) still.Advance(TimeSpan.FromSeconds(frame));
            kit.Engine.Step(slow ? EngineTime.MaxFrameTime : (float)frame);
            now += frame;
            var onDisk = File.Exists(PlayerData.SavePath) ? File.ReadAllText(PlayerData.SavePath) : "";
            if (onDisk == PlayerData.Instance!.ToJson()) behindSince = -1;
            else
            {
                if (behindSince < 0) behindSince = now - frame;
                worst = Math.Max(worst, now - behindSince);
            }
        }
        Assert.True(worst <= interval + frame + 1e-6, $"{play}: the save was {worst:0.00} s behind the game (bound {interval} s)");
    }

    /// <summary>Makes two changes to the record in one frame, as a purchase and its new car do.</summary>
    private sealed class TwoChanges : Component
    {
        public bool Go;

        protected internal override void OnFrame()
        {
            if (!Go) return;
            Go = false;
            PlayerData.Instance!.IncreaseCoin(3);
            SaveAtFrameEnd.Of(Engine).MarkDirty();
            PlayerData.Instance.m_Data.m_Cars.Insert(0, 1);
            SaveAtFrameEnd.Of(Engine).MarkDirty();
        }
    }

    [Fact]
    public void Changes_made_in_a_frame_reach_the_disk_at_its_end_in_one_write()
    {
        // Guards against a purchase that waits for a later frame (lost to a kill) or writes the save once per change.
        using var kit = new TestKit(loadBoot: false, clock: new SettableClock(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero)));
        var player = PlayerData.Instance!;
        player.LoadData();
        player.SaveData();
        var before = File.ReadAllText(PlayerData.SavePath);
        var changes = new SceneObject(kit.Engine, "Changes").AddComponent<TwoChanges>();
        kit.Runner.RunFrames(1);
        changes.Go = true;
        kit.Runner.RunFrames(1);
        var saved = PlayerData.Parse(File.ReadAllBytes(PlayerData.SavePath))!;
        Assert.Equal((3, 1), (saved.m_Currencies.m_Coin.m_Value, saved.m_Cars.Count));
        Assert.Equal(before, File.ReadAllText(PlayerData.SavePath + ".bak"));
        Assert.False(SaveAtFrameEnd.Of(kit.Engine).IsDirty);
    }
}
