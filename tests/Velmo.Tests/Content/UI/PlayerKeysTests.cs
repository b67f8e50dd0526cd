using System.Text.RegularExpressions;
using Velmo.Content;
using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.UI;

public class PlayerKeysTests : IDisposable
{
    private readonly TestKit _kit = TestKit.InPlay();

    public void Dispose() => _kit.Dispose();

    private void Press(Key key)
    {
        _kit.Engine.Input.KeyDown(key);
        _kit.Runner.RunFrames(1);
        _kit.Engine.Input.KeyUp(key);
        _kit.Runner.RunFor(0.5);
    }

    private string Analytics => File.ReadAllText(Path.Combine(_kit.DataDir, "analytics.jsonl"));

    [Theory]
    [InlineData(Key.Alpha1, "AddCar")]
    [InlineData(Key.Alpha2, "Merge")]
    [InlineData(Key.Alpha3, "Income")]
    [InlineData(Key.Alpha4, "Path")]
    public void A_number_key_buys_its_upgrade_as_a_tap_on_the_button_does(Key key, string ladder)
    {
        // Guards against a shortcut that skips the button's price, its checks or its analytics event.
        var property = IncrementalManager.Instance!.GetProperty(ladder)!;
        var price = property.GetNextValue()!.m_Cost;
        // A merge card is paid only for a merge that happens: a third car makes one.
        if (ladder == "Merge") LevelManager.Instance!.m_SpawnerManager!.AddCarWhenReady(1);
        _kit.Coins = price;
        _kit.Runner.RunFrames(1);
        Press(key);
        Assert.Equal(1, property.m_CurrentValueIndex);
        Assert.True(_kit.Coins < price, "the price was not charged");
        Assert.Contains($"\"name\":\"upgrade_{ladder}\"", Analytics);
    }

    [Fact]
    public void A_key_without_the_price_takes_the_ad_offer_and_does_nothing_under_a_pop_up()
    {
        // Guards against a shortcut that buys for free, or presses a button the player cannot see.
        var property = IncrementalManager.Instance!.GetProperty("AddCar")!;
        var popup = GameScreen.Instance!.m_UnlockCarScript!;
        _kit.Coins = 1_000_000;
        popup.ShowUnlock();
        _kit.Runner.RunFrames(1);
        Press(Key.Alpha1);
        Assert.Equal(0, property.m_CurrentValueIndex);

        var level = PlayerData.Instance!.m_Data.m_MergeLevelIndex;
        Press(Key.Escape); // closes the pop-up as "No, thanks" does
        Assert.Equal(level + 1, PlayerData.Instance.m_Data.m_MergeLevelIndex);
        Assert.Null(_kit.Engine.FindObject("NoThanks"));

        _kit.Engine.Time.TimeScale = 0f; // the road stands still, so the balance shows what was charged
        _kit.Coins = 0;
        _kit.Runner.RunFrames(1);
        Press(Key.Alpha1);
        _kit.Runner.RunFor(AdsSdk.DefaultRewardedVideoSeconds + 1.0);
        Assert.Equal(1, property.m_CurrentValueIndex);
        Assert.Equal(0, _kit.Coins);
        Assert.Contains("\"name\":\"rw_upgrade_AddCar\"", Analytics);
    }

    [Fact]
    public void Escape_closes_an_interstitial_only_once_its_close_button_shows()
    {
        // Guards against a key that cuts an interstitial's wait short, or one that cannot close it at all.
        var ads = _kit.Engine.Ads;
        Assert.True(_kit.Runner.RunUntil(ads.IsInterstitialReady, 600), "no interstitial loaded");
        ads.ShowInterstitial();
        _kit.Runner.RunFrames(1);
        Press(Key.Escape);
        Assert.True(ads.IsShowingInterstitial, "Escape closed the interstitial before its close button showed");
        _kit.Runner.RunFor(AdsSdk.InterstitialCloseSeconds);
        Press(Key.Escape);
        Assert.False(ads.IsShowingInterstitial);
    }

    /// <summary>What a player could tell apart after an action: the analytics sent, the save, and which pop-ups are up.</summary>
    private sealed record Outcome(string Events, string Save, bool SettingsOpen, bool CardShown);

    private static readonly DateTimeOffset Now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// A fresh game in play on a fleet of three level-1 cars (an hour after the last run when <paramref name="away"/>),
    /// <paramref name="open"/> tapped first, then <paramref name="key"/> pressed or <paramref name="control"/> tapped.
    /// </summary>
    private static Outcome Act(bool away, string? open, Key? key, string control)
    {
        using var kit = new TestKit(loadBoot: false, clock: new SettableClock(Now));
        if (away) new LastRunFile(kit.DataDir).Write(Now.AddHours(-1));
        kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":50000}}}", settle: 2.0);
        if (open is not null)
        {
            kit.Engine.Input.Tap(Center(kit, open));
            kit.Runner.RunFor(0.5);
        }
        // Both ways tap in the same frame: the key's tap is queued in the frame it is pressed.
        var where = Center(kit, control);
        if (key is { } k)
        {
            kit.Engine.Input.KeyDown(k);
            kit.Runner.RunFrames(1);
            kit.Engine.Input.KeyUp(k);
        }
        else
        {
            kit.Runner.RunFrames(1);
            kit.Engine.Input.Tap(where);
        }
        kit.Runner.RunFor(AdsSdk.DefaultRewardedVideoSeconds + 1.0);
        var events = Regex.Replace(File.ReadAllText(Path.Combine(kit.DataDir, "analytics.jsonl")), "\"time\":\"[^\"]*\",", "");
        // Ad impressions go to the analytics service, which holds them until its start-up check ends
        // on a worker thread: on a busy machine they land late or after the run, whatever was pressed.
        // What the action did is in the publisher's events.
        events = string.Join("\n", events.Split('\n').Where(line => !line.Contains("\"source\":\"service\"", StringComparison.Ordinal)));
        return new Outcome(events, PlayerData.Instance!.ToJson(), kit.Engine.FindObject("SettingsPanel") is { ActiveInHierarchy: true },
            WelcomeBackCard.Instance!.m_State == Screen.State.Shown);
    }

    /// <summary>The middle of the named control ("Parent/Child" for a child), which must be on screen.</summary>
    private static System.Numerics.Vector2 Center(TestKit kit, string control)
    {
        var slash = control.IndexOf('/');
        var obj = kit.Engine.FindObject(slash < 0 ? control : control[..slash]);
        if (obj is not null && slash >= 0)
            obj = Enumerable.Range(0, obj.Transform.ChildCount).Select(i => obj.Transform.GetChild(i).SceneObject).First(c => c.Name == control[(slash + 1)..]);
        Assert.True(obj is { ActiveInHierarchy: true }, control + " is not on screen");
        return obj!.GetComponent<UIRect>()!.Rect.Center;
    }

    [Theory]
    [InlineData(Key.M, false, null, "MergeCall", "\"name\":\"upgrade_Merge\"")]
    [InlineData(Key.B, false, null, "x2Boost/Offer", "\"name\":\"boost_income\"")]
    [InlineData(Key.F, false, null, "FASTBoost/Offer", "\"name\":\"boost_speed\"")]
    [InlineData(Key.V, false, null, "VIPBoost/Offer", "\"name\":\"boost_special_car\"")]
    [InlineData(Key.Escape, true, null, WelcomeBackBuilder.CollectName, "\"name\":\"welcome_back_collect\"")]
    [InlineData(Key.Escape, false, "SettingsButton", "SettingsButton", null)]
    public void A_key_leaves_the_game_as_a_tap_on_its_control_does(Key key, bool away, string? open, string control, string? sent)
    {
        // Guards against a shortcut that takes another path than its control: other checks, another price, other analytics, a pop-up left up.
        var byTap = Act(away, open, null, control);
        var byKey = Act(away, open, key, control);
        Assert.Equal(byTap, byKey);
        if (sent is not null) Assert.Contains(sent, byKey.Events);
        Assert.False(byKey.SettingsOpen || byKey.CardShown, "the pop-up is still up");
    }

    [Fact]
    public void Space_plays_from_the_tap_to_play_screen_and_then_speeds_the_cars_up()
    {
        // Guards against a Space that misses the tap-to-play screen, or taps somewhere the road does not hear.
        using var kit = new TestKit(loadBoot: false);
        File.WriteAllText(Path.Combine(kit.DataDir, "data.json"), "{\"m_isTutorialData\":false,\"m_Cars\":[1,1]}");
        kit.Engine.Scenes.LoadScene(GameContent.BootScene);
        Assert.True(kit.Runner.RunUntil(() => GameManager.Instance?.m_State == GameManager.State.WaitingTapToPlay, 900));
        kit.Runner.RunFor(1.0);
        TypeSpace(kit);
        Assert.True(kit.Runner.RunUntil(() => GameManager.Instance!.m_State == GameManager.State.Playing, 300), "Space did not start play");
        kit.Runner.RunFor(3.0);

        Assert.DoesNotContain(Cars(kit), c => c.m_Speeding);
        TypeSpace(kit);
        kit.Runner.RunFrames(2);
        Assert.Contains(Cars(kit), c => c.m_Speeding);
    }

    private static List<CarScript> Cars(TestKit kit)
    {
        var cars = new List<CarScript>();
        kit.Engine.FindAll(cars);
        Assert.NotEmpty(cars);
        return cars;
    }

    private static void TypeSpace(TestKit kit)
    {
        kit.Engine.Input.KeyDown(Key.Space);
        kit.Runner.RunFrames(1);
        kit.Engine.Input.KeyUp(Key.Space);
    }
}
