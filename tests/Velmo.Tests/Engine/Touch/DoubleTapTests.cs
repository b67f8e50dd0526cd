using System.Numerics;
using Velmo.Engine;

namespace Velmo.Tests.Engine;

public sealed class DoubleTapTests
{
    public static TheoryData<string, (int Frame, float X)[], int> Rows => new()
    {
        { "two quick taps", [(0, 100f), (10, 110f)], 1 },
        { "two slow taps", [(0, 100f), (30, 100f)], 0 },
        { "a burst of three", [(0, 100f), (10, 100f), (20, 100f)], 0 },
        { "a burst of eight", [(0, 100f), (8, 100f), (16, 100f), (24, 100f), (32, 100f), (40, 100f), (48, 100f), (56, 100f)], 0 },
        { "two quick taps far apart", [(0, 100f), (10, 400f)], 0 },
        { "two pairs with a pause between", [(0, 100f), (10, 100f), (60, 500f), (70, 500f)], 2 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Only_two_quick_taps_at_one_spot_on_their_own_make_a_double_tap(string _, (int Frame, float X)[] taps, int expected)
    {
        // Guards against a burst of speed-up taps taken for a double tap (the view reframed under the player), or a real one missed.
        using var kit = new EngineTestKit();
        var heard = 0;
        kit.Engine.Input.DoubleTap += _ => heard++;
        var last = taps[^1].Frame;
        for (var frame = 0; frame <= last + 60; frame++)
        {
            foreach (var (at, x) in taps)
                if (at == frame) kit.Engine.Input.Tap(new Vector2(x, 500f));
            kit.Step();
        }
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void A_quick_tap_then_a_drag_is_no_double_tap()
    {
        // Guards against a tap followed by a swipe of the camera reframing the view the swipe just turned.
        using var kit = new EngineTestKit();
        var heard = 0;
        kit.Engine.Input.DoubleTap += _ => heard++;
        var input = kit.Engine.Input;
        input.Tap(new Vector2(100f, 500f));
        kit.Step(10);
        input.PointerDown(new Vector2(100f, 500f));
        kit.Step();
        input.PointerMove(new Vector2(300f, 500f));
        kit.Step();
        input.PointerUp(new Vector2(300f, 500f));
        kit.Step(60);
        Assert.Equal(0, heard);
    }
}
