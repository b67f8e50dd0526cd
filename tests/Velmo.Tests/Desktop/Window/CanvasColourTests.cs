/*
 * Builds one button with a green panel and a white icon, then compares the colours
 * CanvasRenderer.Colours gives in each button state. The kit's runner steps frames between pointer
 * events and reads. All three states come from the same button in turn, so the order of steps
 * matters.
 */
using System.Numerics;
using Velmo.Content;
using Velmo.Core.UI;
using Velmo.Desktop.Window;
using Velmo.Engine;

namespace Velmo.Tests.Desktop;

public class CanvasColourTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void A_button_is_drawn_in_its_state_colour_ready_pressed_and_disabled_apart()
    {
        // Guards against the canvas drawing each graphic's own colour and never the button's tint, so a button the player cannot use looked ready.
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.AddComponent<UIRect>().Stretch().Transform;
        var rect = UiKit.Node(root, "Button", UiKit.Center, new Vector2(300f, 120f));
        var bg = UiKit.Panel(rect, Palette.Green, 30f);
        // The icon is a child of the button but not its TargetGraphic, so it shows whether the
        // tint reaches nested graphics.
        var icon = UiKit.Icon(UiKit.Node(rect.Transform, "Icon", UiKit.Center, new Vector2(60f, 60f)), GameIcons.Car, Color.White);
        var button = rect.SceneObject.AddComponent<CoreButton>();
        button.TargetGraphic = bg;
        var block = ColorBlock.Default with { Pressed = new Color(0.7f, 0.7f, 0.7f), Disabled = new Color(0.5f, 0.5f, 0.5f, 0.6f) };
        button.Colors = block;
        _kit.Runner.RunFrames(1);
        var ready = CanvasRenderer.Colours(bg).Fill;

        _kit.Engine.Input.PointerDown(rect.Rect.Center);
        _kit.Runner.RunFrames(1);
        var pressed = (CanvasRenderer.Colours(bg).Fill, CanvasRenderer.Colours(icon).Icon);
        _kit.Engine.Input.PointerUp(rect.Rect.Center);
        _kit.Runner.RunFrames(1);

        button.Interactable = false;
        // Read without running another frame, so the disabled tint must apply at once.
        var disabled = (CanvasRenderer.Colours(bg).Fill, CanvasRenderer.Colours(icon).Icon);

        Assert.Equal(Palette.Green, ready);
        // White times the tint is the tint itself, hence the icon's bare block.Pressed.
        Assert.Equal((Palette.Green * block.Pressed, block.Pressed), pressed);
        Assert.Equal((Palette.Green * block.Disabled, block.Disabled), disabled);
    }
}
