using System.Diagnostics;
using System.Text.Json;
using Velmo.Core.UI;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.Economy;

public class AwayEarningsTests
{
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData("first run", null, 2f, 0)]
    [InlineData("backwards", -3600.0, 2f, 0)]
    [InlineData("short", 30.0, 2f, 0)]
    [InlineData("one minute", 60.0, 2f, 60)]
    [InlineData("normal hour", 3600.0, 2f, 3600)]
    [InlineData("capped", 10 * 3600.0, 2f, 8 * 3600)]
    [InlineData("future clock", 365 * 24 * 3600.0, 2f, 8 * 3600)]
    [InlineData("no income", 3600.0, 0f, 0)]
    [InlineData("broken income", 3600.0, float.NaN, 0)]
    public void The_offer_counts_the_time_away_at_the_factor_and_refuses_what_it_cannot_trust(string _, double? secondsAway, float perSecond, int expected)
    {
        // Guards against paying for a clock turned back, for a blink, for no fleet, or without limit for a clock far ahead.
        var settings = new AwayEarningsSettings { m_Factor = 0.5f, m_MaxHours = 8f, m_MinSeconds = 60f };
        DateTimeOffset? last = secondsAway is { } s ? Now - TimeSpan.FromSeconds(s) : null;
        Assert.Equal(expected, AwayEarnings.Offer(last, Now, perSecond, settings, out var counted));
        if (expected > 0) Assert.True(counted <= TimeSpan.FromHours(8) && counted.TotalSeconds > 0);
    }

    [Fact]
    public void An_absence_under_the_cap_is_counted_to_the_tick()
    {
        // Guards against "You were away over 43 min" for an absence well under the cap: the counted time lost a tick on its way through seconds.
        var settings = new AwayEarningsSettings { m_Factor = 0.5f, m_MaxHours = 8f, m_MinSeconds = 60f };
        var random = new Random(7);
        for (var i = 0; i < 1000; i++)
        {
            var gap = TimeSpan.FromTicks(TimeSpan.TicksPerMinute + (long)(random.NextDouble() * 7 * TimeSpan.TicksPerHour));
            AwayEarnings.Offer(Now - gap, Now, 10f, settings, out var counted);
            Assert.Equal(gap, counted);
        }
    }

    [Fact]
    public void A_huge_offer_and_its_double_stay_within_the_balance()
    {
        // Guards against an int32 wrap that turns a long absence of a rich fleet into a debt.
        var settings = new AwayEarningsSettings { m_Factor = 1f, m_MaxHours = 8f, m_AdMultiplier = 2f };
        var offer = AwayEarnings.Offer(Now.AddHours(-8), Now, 1e6f, settings, out _);
        Assert.Equal(int.MaxValue, offer);
        Assert.Equal(int.MaxValue, AwayEarnings.Doubled(offer, settings));
    }

    private static TestKit PlayAfter(TimeSpan? away, string? lastRunText = null)
    {
        var clock = new SettableClock(Now);
        var kit = new TestKit(loadBoot: false, clock: clock);
        if (away is { } a) new LastRunFile(kit.DataDir).Write(Now - a);
        if (lastRunText is not null) File.WriteAllText(LastRunFile.PathIn(kit.DataDir), lastRunText);
        return kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[2,1,1]}");
    }

    /// <summary>A launch on <paramref name="dir"/> with the wall clock at <paramref name="at"/>, played until the card has had its chance.</summary>
    private static TestKit Launch(string dir, DateTimeOffset at) => new TestKit(loadBoot: false, clock: new SettableClock(at), dataDir: dir).Play(save: null);

    private static string CopyOf(string dir)
    {
        var copy = Directory.CreateTempSubdirectory("velmo-away-copy-").FullName;
        foreach (var f in Directory.GetFiles(dir)) File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        return copy;
    }

    [Theory]
    // The stamp left by the last run (hours from now), then the launches (hours from now) and the absence each may pay (hours)
    [InlineData("see-saw: far ahead, right, far ahead again", 0.0, new[] { 8.0, 0.01, 8.01, 0.02 }, new[] { 8.0, 0, 0, 0 })]
    [InlineData("a day back for one run, then right after half an hour", 0.0, new[] { -24.0, 0.5 }, new[] { 0, 0.5 })]
    [InlineData("a stamp ahead pays nothing until real time passes it", 2.0, new[] { 1.0, 3.0 }, new[] { 0, 1.0 })]
    public void The_clock_set_back_and_forth_pays_no_absence_twice_and_none_that_real_time_did_not_pass(string what, double stampHours, double[] launches, double[] pays)
    {
        // Guards against minting coins with the clock: a run with the clock behind moved the stamp back, so the next jump ahead paid the cap again.
        var dir = Directory.CreateTempSubdirectory("velmo-away-clock-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "data.json"), "{\"m_isTutorialData\":false,\"m_Cars\":[2,1,1]}");
            new LastRunFile(dir).Write(Now.AddHours(stampHours));
            for (var i = 0; i < launches.Length; i++)
            {
                var at = Now.AddHours(launches[i]);
                using var kit = Launch(dir, at);
                var card = WelcomeBackCard.Instance!;
                var expected = pays[i] > 0 ? AwayEarnings.Offer(at.AddHours(-pays[i]), at, LevelManager.Instance!.SavedFleetIncomePerSecond(), AwayEarningsSettings.Instance!, out _) : 0;
                Assert.True(expected == card.m_Offer, $"{what}: launch {i + 1} at {launches[i]} h offers {card.m_Offer}, not {expected}");
                Assert.Equal(expected > 0 ? Screen.State.Shown : Screen.State.Hidden, card.m_State);
                card.OnClickCollect();
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [SkippableFact]
    public void The_real_program_under_a_faked_clock_pays_the_cap_once_for_a_clock_set_far_ahead_then_back_and_ahead_again()
    {
        // Guards against minting coins by turning the system clock back and forth: each turn ahead paid the full cap again.
        const string faketime = "/usr/bin/faketime";
        if (!File.Exists(faketime))
        {
            Assert.False(!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")), "faketime is missing; .ci/run should have installed it.");
            Skip.If(true, "faketime (libfaketime) is not installed: it sets the program's clock ahead without touching the system's.");
        }
        var dir = Directory.CreateTempSubdirectory("velmo-faketime-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "data.json"), "{\"m_isTutorialData\":false,\"m_Cars\":[2,1,1]}");
            new LastRunFile(dir).Write(DateTimeOffset.UtcNow);
            int Run(string? ahead)
            {
                var psi = new ProcessStartInfo(ahead is null ? "dotnet" : faketime) { RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true };
                if (ahead is not null) foreach (var arg in new[] { "-f", ahead, "dotnet" }) psi.ArgumentList.Add(arg);
                foreach (var arg in new[] { Desktop.WindowTests.Program, "--headless", "--bot", "--ads", "off", "--seconds", "3", "--print-state", "--data-dir", dir }) psi.ArgumentList.Add(arg);
                // The runtime's timers keep the real pace; only the wall clock is moved.
                psi.Environment["FAKETIME_DONT_FAKE_MONOTONIC"] = "1";
                var (code, output) = Desktop.WindowTests.Finish(psi);
                Assert.True(code == 0, $"exit {code}:\n{output}");
                var line = output.Split('\n').Last(l => l.StartsWith('{'));
                using var state = JsonDocument.Parse(line);
                return state.RootElement.GetProperty("data").GetProperty("m_Currencies").GetProperty("m_Coin").GetProperty("m_Value").GetInt32();
            }

            var ahead = Run("+8h");
            Assert.True(ahead > 1000, $"eight hours ahead paid only {ahead} coins");
            var right = Run(null);
            var againAhead = Run("+8h");
            Assert.True(againAhead < ahead + ahead / 4, $"the cap was paid again: {ahead}, then {right}, then {againAhead} coins");
            Assert.Single(File.ReadAllLines(Path.Combine(dir, "velmo.log")), l => l.Contains("Welcome back: away", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_kill_at_any_write_of_the_payment_leaves_it_paid_and_answered_or_still_on_offer()
    {
        // Guards against the same absence paid twice (the coins saved, the answered time not) or lost (the other way round) after a kill between the two writes.
        using var kit = PlayAfter(TimeSpan.FromHours(1));
        var card = WelcomeBackCard.Instance!;
        var offer = card.m_Offer;
        Assert.True(offer > 0);
        kit.Engine.Time.TimeScale = 0f;
        PlayerData.Instance!.SaveData();
        var before = kit.Coins;
        var kills = new List<(string Step, string Dir)> { ("before", CopyOf(kit.DataDir)) };
        FileJournal.StepHook.Value = step => kills.Add((step, CopyOf(kit.DataDir)));
        try
        {
            card.OnClickCollect();
        }
        finally
        {
            FileJournal.StepHook.Value = null;
        }
        Assert.True(kills.Count >= 4, "the payment wrote its two files without the journal");
        kit.Engine.Dispose();

        foreach (var (step, dir) in kills)
        {
            try
            {
                using var next = Launch(dir, Now);
                var (paid, onOffer) = (next.Coins >= before + offer, WelcomeBackCard.Instance!.m_Offer);
                Assert.True(paid ? onOffer == 0 : onOffer == offer, $"a kill after \"{step}\": paid {paid}, {onOffer} on offer again");
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
    }


    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void An_hour_away_is_offered_on_the_card_and_collected_once_into_the_save(bool watchAd, int times)
    {
        // Guards against an offer that is not made, pays the wrong sum, pays twice, or is lost at the next save.
        using var kit = PlayAfter(TimeSpan.FromHours(1));
        var card = WelcomeBackCard.Instance!;
        Assert.Equal(Screen.State.Shown, card.m_State);
        var expected = AwayEarnings.Offer(Now.AddHours(-1), Now, LevelManager.Instance!.SavedFleetIncomePerSecond(), AwayEarningsSettings.Instance!, out _);
        Assert.True(expected > 0);
        Assert.Equal(expected, card.m_Offer);
        Assert.Equal(expected.ToString(), card.m_AmountText!.Text);
        Assert.Equal("You were away 1 h 00 min", card.m_AwayText!.Text);

        kit.Engine.Time.TimeScale = 0f; // the road stands still, so only the card pays
        var before = kit.Coins;
        if (watchAd) card.OnClickDouble();
        else card.OnClickCollect();
        kit.Runner.RunFor(AdsSdk.DefaultRewardedVideoSeconds + 1.0);
        card.OnClickCollect(); // a second answer pays nothing more
        Assert.Equal(before + expected * times, kit.Coins);
        Assert.Equal(Screen.State.Hidden, card.m_State);
        var saved = File.ReadAllText(Path.Combine(kit.DataDir, "data.json"));
        Assert.Contains($"\"m_Currencies\":{{\"m_Coin\":{{\"m_Value\":{kit.Coins}", saved);
        Assert.Equal(Now, new LastRunFile(kit.DataDir).Read());
        Assert.Contains(watchAd ? "\"name\":\"rw_welcome_back_double\"" : "\"name\":\"welcome_back_collect\"", File.ReadAllText(Path.Combine(kit.DataDir, "analytics.jsonl")));
    }

    [Fact]
    public void Days_away_offer_the_cap_and_the_card_says_it_is_the_most_that_counts()
    {
        // Guards against an uncapped offer after a long absence (or a clock set far ahead), and a card naming a time that did not count.
        using var kit = PlayAfter(TimeSpan.FromDays(3));
        var card = WelcomeBackCard.Instance!;
        var settings = AwayEarningsSettings.Instance!;
        Assert.Equal(AwayEarnings.Offer(Now.AddHours(-settings.m_MaxHours), Now, LevelManager.Instance!.SavedFleetIncomePerSecond(), settings, out _), card.m_Offer);
        Assert.Equal("You were away over 8 h 00 min", card.m_AwayText!.Text);
    }

    [Fact]
    public void Quitting_with_the_card_unanswered_keeps_the_absence_on_offer_without_the_time_played_behind_it()
    {
        // Guards against play behind the open card counting as time away at the next launch: the same hour paid twice.
        using var kit = PlayAfter(TimeSpan.FromHours(1));
        var clock = (SettableClock)kit.Engine.WallClock;
        Assert.Equal(Screen.State.Shown, WelcomeBackCard.Instance!.m_State);
        for (var minute = 0; minute < 90; minute++)
        {
            clock.Advance(TimeSpan.FromMinutes(1));
            kit.Runner.RunFor(1.0);
        }
        kit.Engine.Dispose();
        // An hour away before this launch; the hour and a half played behind the card is not absence.
        Assert.Equal(Now.AddMinutes(90).AddHours(-1), new LastRunFile(kit.DataDir).Read());
    }

    [Theory]
    [InlineData(RewardedResult.Skipped)]
    [InlineData(RewardedResult.Failed)]
    public void An_ad_that_is_not_watched_to_the_end_leaves_the_offer_to_collect(RewardedResult result)
    {
        // Guards against a skipped or failed ad that closes the card and loses what the player earned while away.
        using var kit = PlayAfter(TimeSpan.FromHours(1));
        var card = WelcomeBackCard.Instance!;
        var offer = card.m_Offer;
        kit.Engine.Time.TimeScale = 0f;
        var before = kit.Coins;
        kit.Engine.Ads.ScriptNextRewardedResult(result);
        card.OnClickDouble();
        kit.Runner.RunFor(AdsSdk.DefaultRewardedVideoSeconds + 1.0);
        Assert.Equal((before, offer, Screen.State.Shown), (kit.Coins, card.m_Offer, card.m_State));
        card.OnClickCollect();
        Assert.Equal(before + offer, kit.Coins);
    }

    [Theory]
    [InlineData("first run", null, null)]
    [InlineData("clock went back", -2.0, null)]
    [InlineData("not JSON", null, "\u0001garbage")]
    [InlineData("no time in it", null, "{\"m_LastRunUtc\":17}")]
    public void Without_a_trusted_absence_no_card_shows_and_the_latest_time_is_kept_for_next_time(string _, double? hoursAway, string? text)
    {
        // Guards against a card from a bad or missing time, a launch that never records its own, and a stamp moved back by a clock set back.
        using var kit = PlayAfter(hoursAway is { } h ? TimeSpan.FromHours(h) : null, text);
        Assert.Equal(Screen.State.Hidden, WelcomeBackCard.Instance!.m_State);
        Assert.Equal(0, WelcomeBackCard.Instance.m_Offer);
        Assert.Equal(hoursAway is < 0 ? Now - TimeSpan.FromHours(hoursAway.Value) : Now, new LastRunFile(kit.DataDir).Read());
        if (text is not null) Assert.True(kit.Logged(LogKind.Warning, "last-run.json is unreadable"));
    }
}
