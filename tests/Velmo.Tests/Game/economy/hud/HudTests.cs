using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.Economy;

public class HudTests : IDisposable
{
    private readonly TestKit _kit = TestKit.InPlay();

    public void Dispose() => _kit.Dispose();

    private static GameScreen Hud => GameScreen.Instance!;

    [Fact]
    public void An_upgrade_button_shows_its_price_an_ad_offer_MAX_and_COMING_SOON()
    {
        // Guards against a button that offers what cannot be bought, or hides what can.
        var add = Hud.m_CarAddPropertyButton!;
        var price = IncrementalManager.Instance!.GetProperty("AddCar")!.GetNextValue()!.m_Cost;
        _kit.Coins = price;
        _kit.Runner.RunFrames(1);
        Assert.Equal(("$" + price, false, true), (add.m_CostText!.Text, add.IsAdFace, add.m_Btn!.Interactable));
        Assert.Equal("LEVEL 1", add.m_LevelText!.Text);

        _kit.Coins = price - 1;
        _kit.Runner.RunFrames(1);
        Assert.True(add.IsAdFace);

        Hud.CheckInteractable(add, false);
        _kit.Coins = 1_000_000;
        _kit.Runner.RunFrames(1);
        Assert.Equal(("MAX", false), (add.m_CostText.Text, add.m_Btn.Interactable));
        Hud.CheckInteractable(add, true);
        _kit.Runner.RunFrames(1);
        Assert.Equal("$" + price, add.m_CostText.Text);

        var path = Hud.m_PathPropertyButton!;
        var ladder = IncrementalManager.Instance.GetProperty("Path")!;
        ladder.m_CurrentValueIndex = ladder.m_Values.Count - 1;
        _kit.Runner.RunFrames(1);
        Assert.Equal(("COMING SOON", "", "LEVEL " + ladder.m_Values.Count), (path.m_CostText!.Text, path.m_ValueText!.Text, path.m_LevelText!.Text));
    }

    [Theory]
    [InlineData("AddCar")]
    [InlineData("Merge")]
    [InlineData("Income")]
    [InlineData("Path")]
    public void Each_paid_upgrade_is_charged_once_and_written_once(string id)
    {
        // Guards against an upgrade tap that charges without effect, takes effect without charging, charges twice, or saves its effect and its charge in two writes (a paid-for-nothing record on disk between them).
        var button = new[] { Hud.m_CarAddPropertyButton!, Hud.m_MergePropertyButton!, Hud.m_IncomePropertyButton!, Hud.m_PathPropertyButton! }.Single(b => b.m_PropertyId == id);
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        if (id == "Merge") spawner.AddCarWhenReady(1);
        _kit.Runner.RunFor(0.5);
        _kit.Engine.Time.TimeScale = 0f; // the road stands still: the balance moves by the purchase alone
        var price = IncrementalManager.Instance!.GetProperty(id)!.GetNextValue()!.m_Cost;
        _kit.Coins = 2 * price;            // so a second charge shows
        _kit.Runner.RunFrames(2);
        var cars = spawner.m_CarList.Count;
        PlayerData.Instance!.SaveData();
        var before = File.ReadAllText(PlayerData.SavePath);
        _kit.Engine.Input.Tap(button.GetComponent<UIRect>()!.Rect.Center);
        _kit.Runner.RunFrames(3);
        Assert.Equal((price, 1), (_kit.Coins, IncrementalManager.Instance.GetProperty(id)!.m_CurrentValueIndex));
        var saved = PlayerData.Parse(File.ReadAllBytes(PlayerData.SavePath))!;
        Assert.Equal(price, saved.m_Currencies.m_Coin.m_Value);
        if (id == "AddCar") Assert.Equal((cars + 1, cars + 1), (spawner.m_CarList.Count, saved.m_Cars.Count));
        // One write: the backup is the record from before the tap, not a half-made purchase.
        Assert.Equal(before, File.ReadAllText(PlayerData.SavePath + ".bak"));
    }

    [Theory]
    [InlineData("AddCar")]
    [InlineData("Merge")]
    [InlineData("Income")]
    [InlineData("Path")]
    public void An_upgrade_an_ad_paid_for_is_never_charged_though_the_fleet_earned_its_price_during_the_video(string id)
    {
        // Guards against the reward's purchase charging coins earned during the video, and its analytics name read from the face after it.
        var button = new[] { Hud.m_CarAddPropertyButton!, Hud.m_MergePropertyButton!, Hud.m_IncomePropertyButton!, Hud.m_PathPropertyButton! }.Single(b => b.m_PropertyId == id);
        if (id == "Merge") LevelManager.Instance!.m_SpawnerManager!.AddCarWhenReady(1); // a merge to pay for
        _kit.Runner.RunFor(0.5);
        _kit.Engine.Time.TimeScale = 0f;
        var price = IncrementalManager.Instance!.GetProperty(id)!.GetNextValue()!.m_Cost;
        _kit.Coins = price - 1;
        _kit.Runner.RunFrames(2);
        Assert.True(button.IsAdFace);
        _kit.Engine.Input.Tap(button.GetComponent<UIRect>()!.Rect.Center);
        _kit.Runner.RunFrames(2);
        _kit.Coins = price + 100; // what the fleet earned while the video played
        _kit.Runner.RunFor(Velmo.Engine.AdsSdk.DefaultRewardedVideoSeconds + 1.0);
        Assert.Equal((price + 100, 1), (_kit.Coins, IncrementalManager.Instance.GetProperty(id)!.m_CurrentValueIndex));
        var events = File.ReadAllText(Path.Combine(_kit.DataDir, "analytics.jsonl"));
        Assert.Contains($"\"name\":\"rw_upgrade_{id}\"", events);
        Assert.DoesNotContain($"\"name\":\"upgrade_{id}\"", events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_merge_card_is_paid_only_for_a_merge_that_happens(bool triple)
    {
        // Guards against a merge card that charges and climbs its ladder while nothing merges.
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        if (triple) spawner.AddCarWhenReady(1);
        _kit.Runner.RunFor(0.5);
        _kit.Engine.Time.TimeScale = 0f;
        var merge = Hud.m_MergePropertyButton!;
        var price = IncrementalManager.Instance!.GetProperty("Merge")!.GetNextValue()!.m_Cost;
        _kit.Coins = 2 * price;
        _kit.Runner.RunFrames(2);
        var cars = PlayerData.Instance!.m_Data.m_Cars.Count;
        _kit.Engine.Input.Tap(merge.GetComponent<UIRect>()!.Rect.Center);
        _kit.Runner.RunFrames(2);
        // Three cars become one, saved with the merge though it is made a second later.
        var expected = triple ? (price, 1, cars - 2) : (2 * price, 0, cars);
        Assert.Equal(expected, (_kit.Coins, IncrementalManager.Instance.GetProperty("Merge")!.m_CurrentValueIndex, PlayerData.Instance.m_Data.m_Cars.Count));
        if (!triple) Assert.Equal(GameScreen.NoMergeYet, merge.GetComponent<UpgradeRefusal>()!.Refusal);
    }

    [Theory]
    [InlineData(0, true)]       // the card offers an ad: so does the call
    [InlineData(1_000_000, false)]
    public void The_merge_call_says_AD_exactly_when_it_stands_for_the_cards_ad_offer(int coins, bool ad)
    {
        // Guards against a MERGE! call (or the M key) that starts a video without saying so.
        LevelManager.Instance!.m_SpawnerManager!.AddCarWhenReady(1);
        _kit.Runner.RunFor(0.5);
        _kit.Engine.Time.TimeScale = 0f;
        _kit.Coins = coins;
        _kit.Runner.RunFrames(2);
        var call = Hud.m_MergeButton!.SceneObject;
        Assert.True(call.ActiveInHierarchy);
        Assert.Equal(ad, Hud.m_MergePropertyButton!.IsAdFace);
        Assert.Equal(ad, Hud.m_MergeCallAdMark!.ActiveInHierarchy);
    }

    [Fact]
    public void The_income_boost_doubles_payouts_for_its_duration_with_a_countdown()
    {
        // Guards against a boost that never ends, never starts, or pays the wrong amount.
        var boost = _kit.Engine.FindFirst<AdIncomeBoostButtonScript>()!;
        boost.m_Duration = 2f;
        boost.m_Cooldown = 1f;
        boost.StartRoutine(boost.IE_DurationTimer());
        Assert.True(LevelManager.Instance!.m_isAdIncomeActive);
        Assert.Equal("2.00", boost.m_TimerText!.Text);
        var finish = LevelManager.Instance.m_SplineManager!.m_FinishLines[0];
        var before = _kit.Coins;
        finish.PassFinishline(5);
        Assert.Equal(before + 10, _kit.Coins);
        _kit.Runner.RunFor(2.2);
        Assert.False(LevelManager.Instance.m_isAdIncomeActive);
        Assert.False(boost.m_TimerUI!.ActiveSelf);
    }

    [Theory]
    [InlineData(typeof(AdIncomeBoostButtonScript))]
    [InlineData(typeof(AdSpeedBoostButtonScript))]
    [InlineData(typeof(SpecialCarButtonScript))]
    public void A_boost_in_its_cooldown_shows_greyed_with_the_time_until_it_returns(Type kind)
    {
        // Guards against a boost button that vanishes for its cooldown with no hint of when it comes back.
        var boosts = new List<ButtonScript>();
        _kit.Engine.FindAll(boosts);
        var boost = boosts.First(b => b.GetType() == kind);
        var offer = boost.Transform.GetChild(0).SceneObject;
        boost.m_Duration = 1f;
        boost.m_Cooldown = 65f;
        boost.StartRoutine(boost.IE_DurationTimer());
        Assert.False(boost.m_CooldownUI!.ActiveSelf);
        _kit.Runner.RunFor(1.2);
        Assert.Equal((true, false, false), (boost.m_CooldownUI.ActiveSelf, boost.m_TimerUI!.ActiveSelf, offer.ActiveSelf));
        Assert.Equal("1:05", boost.m_CooldownText!.Text);
        _kit.Runner.RunFor(61.0);
        Assert.Equal("0:04", boost.m_CooldownText.Text);
        _kit.Runner.RunFor(4.5);
        Assert.Equal((false, true), (boost.m_CooldownUI.ActiveSelf, offer.ActiveSelf));
    }

    [Fact]
    public void The_speed_boost_doubles_the_income_per_second_only_while_it_runs()
    {
        // Guards against the HUD's income marked doubled ("×2") for good once a speed boost has ended.
        var boost = _kit.Engine.FindFirst<AdSpeedBoostButtonScript>()!;
        var level = LevelManager.Instance!;
        boost.m_Duration = 1f;
        boost.StartRoutine(boost.IE_DurationTimer());
        _kit.Runner.RunFrames(2);
        Assert.Equal(2f * level.m_BaseSecValue, level._SecValue);
        _kit.Runner.RunFor(1.2);
        Assert.Equal(level.m_BaseSecValue, level._SecValue);
        Assert.DoesNotContain("\u00D72", Hud.m_SecCoinText!.Text);
    }

    [Fact]
    public void The_special_car_lives_exactly_as_long_as_its_boost()
    {
        // Guards against a special car that outlives its boost or joins the fleet.
        var boost = _kit.Engine.FindFirst<SpecialCarButtonScript>()!;
        boost.m_Duration = 1f;
        boost.StartRoutine(boost.IE_DurationTimer());
        var car = boost._tempCar!;
        Assert.False(car.IsDestroyed);
        Assert.DoesNotContain(car.GetComponent<CarScript>()!, LevelManager.Instance!.m_SpawnerManager!.m_CarList);
        _kit.Runner.RunFor(1.2);
        Assert.True(car.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_unlock_offer_moves_on_whatever_the_answer_and_only_a_yes_adds_a_car(bool accept)
    {
        // Guards against an unlock offer that repeats, or a declined one that still gives a car.
        var popup = Hud.m_UnlockCarScript!;
        PlayerData.Instance!.m_Data.m_MergeLevelIndex = 2;
        popup.ShowUnlock();
        popup._tempMergeLevel = 2;
        Assert.True(popup.m_CarModels[0].ActiveSelf);
        var cars = LevelManager.Instance!.m_SpawnerManager!.m_CarList.Count;
        AdsManager.Instance!.m_IsAdsActive = false; // the ad is granted at once
        if (accept) popup.OnClickYes();
        else popup.OnClickNo();
        _kit.Runner.RunFor(0.6);
        Assert.Equal(3, PlayerData.Instance.m_Data.m_MergeLevelIndex);
        Assert.Equal(cars + (accept ? 1 : 0), LevelManager.Instance.m_SpawnerManager.m_CarList.Count);
        Assert.All(popup.m_CarModels, m => Assert.False(m.ActiveSelf));
    }

    [Fact]
    public void The_new_car_caption_sits_under_the_car_clear_of_it_and_the_offer()
    {
        // Guards against "LEVEL 3" printed over the car's wheels.
        var popup = Hud.m_UnlockCarScript!;
        PlayerData.Instance!.m_Data.m_MergeLevelIndex = 3;
        popup.ShowUnlock();
        _kit.Runner.RunFor(0.5);
        var model = popup.m_CarModels[1].Transform;
        SceneObject Child(string name)
        {
            for (var i = 0; i < model.ChildCount; i++)
                if (model.GetChild(i).SceneObject.Name == name) return model.GetChild(i).SceneObject;
            throw new InvalidOperationException(name + " not found");
        }
        var (car, caption) = (Child("Car").GetComponent<UIRect>()!.Rect, Child("Level").GetComponent<UIRect>()!.Rect);
        var offer = popup.m_MergeCarAddButton!.GetComponent<UIRect>()!.Rect;
        Assert.Equal("LEVEL 3", Child("Level").GetComponentInChildren<TextLabel>()!.Text);
        Assert.True(caption.Y >= car.Bottom, $"the caption {caption} lies on the car {car}");
        Assert.True(caption.Bottom <= offer.Y, $"the caption {caption} lies on the offer {offer}");
        popup.OnClickNo();
    }

    [Fact]
    public void A_merge_on_a_full_road_brings_the_add_car_price_back()
    {
        // Guards against the merged car counting the three merging cars still in flight, which wrote "MAX" again.
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        var road = LevelManager.Instance.m_SplineManager!;
        road.m_Splines[road.m_CurrentSplineNumber].m_MaxCar = 3;
        var add = Hud.m_CarAddPropertyButton!;
        spawner.AddCarWhenReady(1);
        _kit.Runner.RunFor(0.5);
        Assert.Equal(("MAX", true), (add.m_CostText!.Text, add.m_isMax));

        LevelManager.Instance.m_MergeManager!.MergeButton();
        _kit.Runner.RunFor(1.5);
        Assert.Single(spawner.m_CarList);
        Assert.False(add.m_isMax);
        Assert.StartsWith("$", add.m_CostText.Text);
    }

    [Theory]
    [InlineData(new[] { 1 }, 2, true, 3)]        // the first level-2 car: offered
    [InlineData(new[] { 2, 1 }, 2, false, 3)]    // a level-2 car is owned already (a tutorial merge)
    [InlineData(new[] { 3, 1 }, 2, false, 4)]    // a save that owns more than the offer knows
    [InlineData(new[] { 1 }, 3, false, 3)]       // level 2 was offered before
    public void The_unlock_offer_opens_only_for_a_level_the_player_does_not_own(int[] extra, int savedIndex, bool opens, int indexAfter)
    {
        // Guards against "NEW CAR! LEVEL 2" for a player who already drives a level-2 car.
        var spawner = LevelManager.Instance!.m_SpawnerManager!;
        foreach (var level in extra) spawner.AddCarWhenReady(level);
        _kit.Runner.RunFor(0.3 * extra.Length + 0.3);
        PlayerData.Instance!.m_Data.m_MergeLevelIndex = savedIndex;
        var popup = Hud.m_UnlockCarScript!;
        LevelManager.Instance.m_MergeManager!.MergeButton();
        _kit.Runner.RunFrames(2);
        Assert.Equal(opens, popup.m_CarModels.Any(m => m.ActiveSelf));
        if (opens)
        {
            Assert.True(popup.m_CarModels[0].ActiveSelf);
            popup.OnClickNo();
        }
        Assert.Equal(indexAfter, PlayerData.Instance.m_Data.m_MergeLevelIndex);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 40)]
    [InlineData(0, 1_234_567)]
    [InlineData(98_765, 2_000_000_000)]
    public void The_coin_counter_counts_to_the_balance_and_shows_it_whole_in_decimal(int from, int to)
    {
        // Guards against a counter that stops one short, overshoots, or shows "12.3K" beside prices in plain figures.
        foreach (var car in LevelManager.Instance!.m_SpawnerManager!.m_CarList) car.m_SplineController!.Enabled = false;
        var bar = _kit.Engine.FindFirst<CurrencyBar>()!;
        _kit.Coins = from;
        bar.UpdateCurrency(false);
        Assert.Equal(from.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.m_CurrencyText!.Text);
        _kit.Coins = to;
        _kit.Runner.RunFor(6.0);
        Assert.Equal(to.ToString(System.Globalization.CultureInfo.InvariantCulture), bar.m_CurrencyText.Text);
    }

    [Fact]
    public void A_balance_past_ten_digits_counts_in_short_figures()
    {
        // Guards against a reserve-fed balance of fourteen digits running out of the coin counter, or the counter stopping at the save's top.
        foreach (var car in LevelManager.Instance!.m_SpawnerManager!.m_CarList) car.m_SplineController!.Enabled = false;
        var bar = _kit.Engine.FindFirst<CurrencyBar>()!;
        var coin = PlayerData.Instance!.m_Data.m_Currencies.m_Coin;
        (coin.m_Value, coin.m_Reserve) = (int.MaxValue, 12_345_678_901_234L - int.MaxValue);
        bar.UpdateCurrency(false);
        Assert.Equal("12.3T", bar.m_CurrencyText!.Text);
        (coin.m_Value, coin.m_Reserve) = (int.MaxValue, 0);
        _kit.Runner.RunFor(6.0);
        Assert.Equal("2147483647", bar.m_CurrencyText.Text);
    }

    [Fact]
    public void A_coin_counter_shown_again_shows_the_balance_at_once()
    {
        // Guards against the HUD coming back after a level's reward with fewer coins than the completed screen counted in, then counting up again.
        foreach (var car in LevelManager.Instance!.m_SpawnerManager!.m_CarList) car.m_SplineController!.Enabled = false;
        var bar = _kit.Engine.FindFirst<CurrencyBar>()!;
        _kit.Coins = 500;
        bar.UpdateCurrency(false);
        bar.SceneObject.SetActive(false);
        _kit.Coins = 12_345;
        bar.SceneObject.SetActive(true);
        _kit.Runner.RunFrames(1);
        Assert.Equal("12345", bar.m_CurrencyText!.Text);
    }
}
