using System.Numerics;
using Velmo.Content;
using Velmo.Core.UI;
using Velmo.Desktop.Window;
using Velmo.Engine;

namespace Velmo.Tests.Desktop;

public class QuickClickTests : IDisposable
{
    private readonly TestKit _kit = new(loadBoot: false);
    private int _clicks;

    public void Dispose() => _kit.Dispose();

    private UIRect ClickCounter()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = UiKit.Node(canvas.AddComponent<UIRect>().Stretch().Transform, "Button", UiKit.Center, new Vector2(300f, 120f));
        var button = rect.SceneObject.AddComponent<CoreButton>();
        button.TargetGraphic = UiKit.Panel(rect, Color.White);
        button.OnClick.AddListener(() => _clicks++);
        _kit.Runner.RunFrames(1);
        return rect;
    }

    [Fact]
    public void Ten_clicks_inside_one_frame_all_reach_the_button_in_order()
    {
        // Guards against a press and a release inside one frame being dropped (a touchpad tap, a fast click).
        var at = ClickCounter().Rect.Center;
        var window = new WindowInput();
        for (var i = 0; i < 10; i++)
        {
            window.Button(_kit.Engine.Input, true, at);
            window.Button(_kit.Engine.Input, false, at);
        }
        _kit.Runner.RunFrames(1);
        Assert.Equal(10, _clicks);

        // A press on the button released off it is no click, however quick.
        window.Button(_kit.Engine.Input, true, at);
        window.Button(_kit.Engine.Input, false, at + new Vector2(400f, 0f));
        _kit.Runner.RunFrames(1);
        Assert.Equal(10, _clicks);
    }

    [SkippableFact]
    public void The_button_callback_setter_is_found_by_name_in_the_raylib_library()
    {
        // Guards against the quick-click hook silently missing its target in the library the window loads.
        var library = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        Skip.IfNot(File.Exists(library), "no linux raylib library beside the tests");
        var elf = File.ReadAllBytes(library);
        Assert.NotNull(MouseButtonHook.SymbolOffset(elf, "glfwSetMouseButtonCallback"));
        Assert.Null(MouseButtonHook.SymbolOffset(elf, "glfwNoSuchFunction"));
        Assert.Null(MouseButtonHook.SymbolOffset("not an ELF file at all, but long enough to be read as one........"u8, "glfwSetMouseButtonCallback"));
    }
}
