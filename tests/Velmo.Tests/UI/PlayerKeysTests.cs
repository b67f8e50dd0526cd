/*
 * Presses shortcut keys in a running game and checks the upgrade's index, the coin balance and the
 * analytics file to see that a key acts as its button would. xUnit builds a new instance for each
 * case, so the constructor starts a fresh game and Dispose ends it. Press relies on the HUD
 * already being shown, which the constructor waits for.
 */
using Velmo.Core.UI;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.LevelLoop;
using Velmo.UI;

namespace Velmo.Tests.UI;

public class PlayerKeysTests : IDisposable
{
    private readonly TestKit _kit = new();

    public PlayerKeysTests()
    {
        // The kit has loaded the boot scene but run no frame yet, so this save is in place before
        // the first one.
        File.WriteAllText(PlayerData.SavePath, "{\"m_isTutorialData\":false,\"m_Cars\":[1,1]}");
        _kit.Engine.FindObject("GameManager")!.AddComponent<AutoTap>();
        Assert.True(_kit.Runner.RunUntil(() => GameScreen.Instance?.m_State == Screen.State.Shown, 900));
        _kit.Runner.RunFor(1.0);
    }

    public void Dispose() => _kit.Dispose();

    private static int Coins { get => PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value; set => PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value = value; }

    private void Press(Key key)
    {
        _kit.Engine.Input.KeyDown(key);
        // One frame runs with the key down, so the game can see the press before it is released.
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
        // Read before the press, because buying moves the index from 0 to 1 and the next value
        // with it.
        var price = property.GetNextValue()!.m_Cost;
        Coins = price;
        _kit.Runner.RunFrames(1);
        Press(key);
        Assert.Equal(1, property.m_CurrentValueIndex);
        // Not compared with zero, since the road keeps running after the purchase and may earn
        // coins.
        Assert.True(Coins < price, "the price was not charged");
        Assert.Contains($"\"name\":\"upgrade_{ladder}\"", Analytics);
    }

    [Fact]
    public void A_key_without_the_price_takes_the_ad_offer_and_does_nothing_under_a_pop_up()
    {
        // Guards against a shortcut that buys for free, or presses a button the player cannot see.
        var property = IncrementalManager.Instance!.GetProperty("AddCar")!;
        var popup = GameScreen.Instance!.m_UnlockCarScript!;
        // Ample coins, so an index still at 0 points to the pop-up and not to the price.
        Coins = 1_000_000;
        popup.ShowUnlock();
        _kit.Runner.RunFrames(1);
        Press(Key.Alpha1);
        Assert.Equal(0, property.m_CurrentValueIndex);

        var level = PlayerData.Instance!.m_Data.m_MergeLevelIndex;
        Press(Key.Escape); // closes the pop-up as "No, thanks" does
        Assert.Equal(level + 1, PlayerData.Instance.m_Data.m_MergeLevelIndex);
        Assert.Null(_kit.Engine.FindObject("NoThanks"));

        _kit.Engine.Time.TimeScale = 0f; // the road stands still, so the balance shows what was charged
        Coins = 0;
        _kit.Runner.RunFrames(1);
        Press(Key.Alpha1);
        // Waits out the whole ad and a second more, since the level comes as its reward.
        _kit.Runner.RunFor(AdsSdk.DefaultRewardedVideoSeconds + 1.0);
        Assert.Equal(1, property.m_CurrentValueIndex);
        Assert.Equal(0, Coins);
        Assert.Contains("\"name\":\"rw_upgrade_AddCar\"", Analytics);
    }
}
