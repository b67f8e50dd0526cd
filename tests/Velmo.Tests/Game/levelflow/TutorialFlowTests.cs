/*
 * Plays the tutorial from an empty save by tapping its buttons, checking after each step which
 * hints and buttons are active. The taps depend on each other: each one completes a step and
 * reveals the next button, and the road purchase ends the tutorial.
 */
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.UI;

namespace Velmo.Tests.Economy;

public class TutorialFlowTests : IDisposable
{
    private readonly TestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Taps the centre of the button's rectangle through the engine's input, then runs 1.2 s so the
    /// step can finish before the asserts.
    /// </summary>
    private void TapButton(string name)
    {
        var rect = _kit.Engine.FindObject(name)!.GetComponent<UIRect>()!;
        _kit.Engine.Input.Tap(rect.Rect.Center);
        _kit.Runner.RunFor(1.2);
    }

    [Fact]
    public void A_new_player_is_led_through_add_car_merge_income_and_road_in_that_order()
    {
        // Guards against a tutorial that skips a step, reveals buttons out of order, stacks hints, or never ends.
        _kit.Play(save: null);
        var t = GameScreen.Instance!.m_TutorialManager!;
        // Both arrays follow the teaching order: add car, merge, income, road.
        bool[] Hints() => [t.m_AddCarTutorial!.ActiveSelf, t.m_MergeTutorial!.ActiveSelf, t.m_IncomeTutorial!.ActiveSelf, t.m_PathTutorial!.ActiveSelf];
        bool[] Buttons() => t.m_Buttons.Select(b => b.ActiveSelf).ToArray();
        Assert.Equal([true, false, false, false], Hints());
        Assert.Equal([true, false, false, false], Buttons());

        PlayerData.Instance!.m_Data.m_Currencies.m_Coin.m_Value = 10_000;
        _kit.Runner.RunFrames(2);
        // A new player starts with two level 1 cars, so this purchase makes the three a merge
        // takes.
        TapButton("AddCarButton");
        Assert.Equal([false, true, false, false], Hints());
        Assert.Equal([true, true, false, false], Buttons());

        TapButton("MergeButton");
        Assert.Equal([false, false, true, false], Hints());
        Assert.Equal([true, true, true, false], Buttons());

        TapButton("IncomeButton");
        Assert.Equal([false, false, false, true], Hints());
        Assert.Equal([true, true, true, true], Buttons());

        // Earlier upgrades bought again keep to the current hint instead of stacking theirs on it.
        TapButton("AddCarButton");
        TapButton("MergeButton");
        Assert.Equal([false, false, false, true], Hints());

        TapButton("PathButton");
        Assert.Equal([false, false, false, false], Hints());
        Assert.False(t.m_isTutorialActive);
        // Read from disk, because the flag in memory does not prove the ending was saved.
        Assert.Contains("\"m_isTutorialData\":false", File.ReadAllText(PlayerData.SavePath));
        Assert.True(GameScreen.Instance.m_BoostButtons!.ActiveSelf);
        Assert.True(t.m_NextMap!.ActiveSelf);
        // A level 2 car shows that merging really happened, beyond the hints moving on.
        var cars = Velmo.Managers.LevelManager.Instance!.m_SpawnerManager!.m_CarList;
        Assert.Contains(cars, c => c.m_CarData!.m_Level == 2);
    }
}
