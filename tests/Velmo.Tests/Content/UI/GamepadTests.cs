using System.Numerics;
using Velmo.Content;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.UI;

namespace Velmo.Tests.UI;

public class GamepadTests : IDisposable
{
    private readonly TestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private GamepadFocus Focus => _kit.Engine.FindFirst<GamepadFocus>()!;

    private void Play(bool landscape)
    {
        if (landscape) _kit.Engine.Display.CanvasSize = new Vector2(1920f, Canvas.LandscapeHeight);
        _kit.Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":5000}}}", settle: 0);
        // The saved fleet drives in first.
        _kit.Runner.RunFrames(240);
    }

    private void Press(PadButton button)
    {
        _kit.Engine.Input.PadDown(button);
        _kit.Runner.RunFrames(1);
        _kit.Engine.Input.PadUp(button);
        _kit.Runner.RunFrames(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_D_pad_moves_a_visible_ring_onto_a_card_and_A_buys_it(bool landscape)
    {
        // Guards against a gamepad that cannot reach the cards, a ring drawn away from its control, and A pressing something else or something unseen.
        Play(landscape);
        var income = GameScreen.Instance!.m_IncomePropertyButton!;
        // The first A only shows the ring: it taps nothing the player could not see was chosen.
        string Bought() => string.Join(",", PlayerData.Instance!.m_Data.m_IncrementalData.m_Data.Select(d => d.m_LevelIndex)) + " " + PlayerData.Instance!.m_Data.m_Cars.Count;
        var bought = Bought();
        Press(PadButton.A);
        Assert.NotNull(Focus.Focused);
        Assert.Equal(bought, Bought());
        for (var i = 0; i < 12 && Focus.Focused != income.m_Btn; i++)
        {
            var at = Focus.Focused?.GetComponent<UIRect>()!.Rect.Center ?? Vector2.Zero;
            var target = income.GetComponent<UIRect>()!.Rect.Center;
            var d = target - at;
            Press(Focus.Focused is null ? PadButton.DPadDown
                : MathF.Abs(d.Y) > 40f ? (d.Y > 0f ? PadButton.DPadDown : PadButton.DPadUp)
                : d.X > 0f ? PadButton.DPadRight : PadButton.DPadLeft);
        }
        Assert.Same(income.m_Btn, Focus.Focused);
        var ring = _kit.Engine.FindObject(GamepadFocus.RingName)!.GetComponent<UIRect>()!.Rect;
        var card = income.GetComponent<UIRect>()!.Rect;
        Assert.True(ring.X < card.X && ring.Right > card.Right && ring.Y < card.Y && ring.Bottom > card.Bottom, $"the ring {ring} does not go round the card {card}");

        var level = IncrementalManager.Instance!.GetProperty("Income")!.m_CurrentValueIndex;
        Press(PadButton.A);
        Assert.Equal(level + 1, IncrementalManager.Instance!.GetProperty("Income")!.m_CurrentValueIndex);
    }

    [Fact]
    public void B_closes_the_pop_up_on_top_as_Escape_does_and_the_ring_leaves_what_it_covered()
    {
        // Guards against B doing nothing, and a ring left on a control the closed panel took with it.
        Play(landscape: false);
        _kit.Engine.Input.Tap(_kit.Engine.FindObject("SettingsButton")!.GetComponent<UIRect>()!.Rect.Center);
        _kit.Runner.RunFrames(30);
        var sound = _kit.Engine.FindObject("Sound")!;
        // Up and right from the middle of the screen until the ring is on the sound switch.
        for (var i = 0; i < 12 && Focus.Focused?.SceneObject != sound; i++)
        {
            var at = Focus.Focused?.GetComponent<UIRect>()!.Rect.Center ?? Vector2.Zero;
            var d = sound.GetComponent<UIRect>()!.Rect.Center - at;
            Press(Focus.Focused is null ? PadButton.DPadUp : MathF.Abs(d.X) > 40f ? (d.X > 0f ? PadButton.DPadRight : PadButton.DPadLeft) : d.Y > 0f ? PadButton.DPadDown : PadButton.DPadUp);
        }
        Assert.Same(sound, Focus.Focused?.SceneObject);
        Press(PadButton.B);
        _kit.Runner.RunFrames(10);
        Assert.Null(_kit.Engine.FindObject("SettingsPanel"));
        Assert.NotSame(sound, Focus.Focused?.SceneObject);
    }
}
