using System.Numerics;
using Velmo.Data.Local;
using Velmo.Engine;
using Velmo.IncrementalIdle;
using Velmo.Managers;
using Velmo.UI;

namespace Velmo.Tests.UI;

public class LandscapeLayoutTests : IDisposable
{
    private static readonly Vector2 Wide = new(1920f, Canvas.LandscapeHeight);
    private readonly TestKit _kit = new();

    public void Dispose() => _kit.Dispose();

    private void Play(string save) => _kit.Play(save, settle: 0);

    private static IEnumerable<UIRect> Rects(Transform t)
    {
        if (t.SceneObject.GetComponent<UIRect>() is { } r) yield return r;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var child in Rects(t.GetChild(i))) yield return child;
    }

    private Transform UiCanvas => _kit.Engine.FindObject("Canvas")!.Transform;

    [Fact]
    public void A_resize_to_landscape_and_back_moves_the_HUD_live_keeps_the_game_and_restores_every_portrait_place()
    {
        // Guards against a switch that loses the fleet or an open panel, leaves a part at its old place, or drifts the portrait layout after a round trip.
        Play("{\"m_isTutorialData\":false,\"m_Cars\":[1,1,1],\"m_Currencies\":{\"m_Coin\":{\"m_Value\":500}}}");
        var settings = _kit.Engine.FindObject("SettingsButton")!;
        _kit.Engine.Input.Tap(settings.GetComponent<UIRect>()!.Rect.Center);
        // Until the buttons' bumps have settled.
        _kit.Runner.RunFrames(60);
        Assert.NotNull(_kit.Engine.FindObject("SettingsPanel"));
        // Placements, not rectangles: a pulsing call is a little larger on some frames than on others.
        static string Placement(UIRect r) => $"{r.AnchorMin} {r.AnchorMax} {r.Pivot} {r.AnchoredPosition} {r.SizeDelta} {r.ContentScale}";
        var portrait = Rects(UiCanvas).ToDictionary(r => r, Placement);
        var cars = PlayerData.Instance!.m_Data.m_Cars.Count;

        _kit.Engine.Display.CanvasSize = Wide;
        _kit.Runner.RunFrames(2);
        var card = GameScreen.Instance!.m_IncomePropertyButton!;
        var cardRect = card.GetComponent<UIRect>()!.Rect;
        Assert.True(cardRect.X > Wide.X / 2f && cardRect.Bottom <= Wide.Y, $"the income card stands at {cardRect}, not in the bottom-right corner");
        Assert.NotNull(_kit.Engine.FindObject("SettingsPanel"));
        Assert.Equal(cars, PlayerData.Instance!.m_Data.m_Cars.Count);
        // A card taps where it is drawn now.
        var level = IncrementalManager.Instance!.GetProperty("Income")!.m_CurrentValueIndex;
        _kit.Engine.Input.Tap(cardRect.Center);
        _kit.Runner.RunFrames(3);
        Assert.Equal(level + 1, IncrementalManager.Instance!.GetProperty("Income")!.m_CurrentValueIndex);

        _kit.Engine.Display.CanvasSize = Canvas.ReferenceSize;
        _kit.Runner.RunFrames(60);
        foreach (var (rect, was) in portrait)
            if (!rect.IsDestroyed && rect.SceneObject.GetComponent<ShapedPlacement>() is not null)
                Assert.True(was == Placement(rect), $"{rect.SceneObject.Name} came back at {Placement(rect)}, not {was}");
    }

    [Theory]
    [InlineData(1512f)]
    [InlineData(1920f)]
    [InlineData(2520f)]
    public void Every_pop_up_shows_whole_on_a_landscape_canvas_at_a_readable_scale_and_as_built_in_portrait(float width)
    {
        // Guards against a portrait pop-up cut at the top and bottom of a landscape window, shrunk to a sliver, tappable past its frame, or left scaled after going back to portrait.
        Play("{\"m_Cars\":[1,1]}");
        var frames = new List<PortraitFrame>();
        foreach (var r in Rects(UiCanvas))
            if (r.GetComponent<PortraitFrame>() is { } f) frames.Add(f);
        Assert.True(frames.Count >= 8, $"only {frames.Count} pop-ups are framed");
        // What shows of each in portrait: the boxes on the portrait screen (a carousel's waiting pages are not).
        var shown = new HashSet<UIRect>();
        foreach (var frame in frames)
        {
            frame.Fit();
            foreach (var inner in Rects(frame.Transform))
                if (inner.AnchorMin == inner.AnchorMax && inner.Rect is var r && r.X >= 0f && r.Y >= 0f && r.Right <= 1080f && r.Bottom <= 1920f) shown.Add(inner);
        }
        var size = new Vector2(width, Canvas.LandscapeHeight);
        _kit.Engine.Display.CanvasSize = size;
        // The shop open, with its next page waiting past the frame's edge.
        ShopScreen.Instance!.Show();
        _kit.Runner.RunFrames(30);
        var hidden = 0;
        foreach (var frame in frames)
        {
            frame.Fit();
            var rect = frame.GetComponent<UIRect>()!;
            Assert.True(rect.ContentScale is >= 0.5f and <= 1f, $"{frame.Transform.Parent!.SceneObject.Name} shows at {rect.ContentScale:P0}");
            foreach (var inner in Rects(frame.Transform))
            {
                // What lies past the frame (a carousel's next page) takes no finger there.
                if (rect.ChildFrameRect is { } box && !box.Contains(inner.Rect.Center) && !inner.IgnoreParentFrame && inner.GetComponent<Graphic>() is { RaycastTarget: true } g && frame.SceneObject.ActiveInHierarchy)
                {
                    Assert.NotSame(g, _kit.Engine.Input.HitTest(inner.Rect.Center));
                    hidden++;
                }
                if (!shown.Contains(inner)) continue;
                var r = inner.Rect;
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.Right <= size.X + 0.5f && r.Bottom <= size.Y + 0.5f, $"{inner.SceneObject.Name} of {frame.Transform.Parent!.SceneObject.Name} leaves the screen: {r}");
            }
        }
        Assert.True(hidden > 0, "nothing of the shop's next page lies past the frame");
        _kit.Engine.Display.CanvasSize = Canvas.ReferenceSize;
        foreach (var frame in frames)
        {
            frame.Fit();
            var rect = frame.GetComponent<UIRect>()!;
            Assert.True(rect.ChildFrame == Vector2.Zero && rect.ContentScale == 1f, $"{frame.Transform.Parent!.SceneObject.Name} stays framed in portrait");
        }
    }
}
