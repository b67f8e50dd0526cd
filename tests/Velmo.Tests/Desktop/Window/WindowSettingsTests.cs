using System.Text;
using Velmo.Desktop.Window;

namespace Velmo.Tests.Desktop;

public class WindowSettingsTests
{
    [Theory]
    [InlineData("{\"x\":10,\"y\":20,\"width\":700,\"height\":900,\"fullscreen\":true,\"muteWhenUnfocused\":true}", 10, 20, 700, 900, true, true)]
    [InlineData("{\"width\":50,\"height\":99999}", null, null, 540, 960, false, false)]
    [InlineData("{\"x\":10,\"width\":\"wide\"}", null, null, 540, 960, false, false)]
    [InlineData("{}", null, null, 540, 960, false, false)]
    public void Stored_settings_are_read_and_sizes_the_window_cannot_take_fall_back(string json, int? x, int? y, int width, int height, bool fullscreen, bool mute)
    {
        // Guards against a hand-edited or damaged file opening a window too small to use, too large to allocate, or half-placed.
        var s = WindowSettings.Parse(Encoding.UTF8.GetBytes(json))!;
        Assert.Equal((x, y, width, height, fullscreen, mute), (s.X, s.Y, s.Width, s.Height, s.Fullscreen, s.MuteWhenUnfocused));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(1900, 100, true)]   // mostly on the second monitor
    [InlineData(3900, 100, false)]  // where a monitor unplugged since used to be
    [InlineData(100, -500, false)]  // title bar above every screen
    [InlineData(100, 2147483637, false)]  // far below, where y + 48 wraps round to a negative
    [InlineData(2147483600, 100, false)]
    [InlineData(-2147483600, 100, false)]
    public void A_place_counts_only_while_a_monitor_still_shows_the_title_bar(int x, int y, bool visible)
    {
        // Guards against a window restored where no screen shows it, with no way for the player to reach it.
        var s = new WindowSettings { X = x, Y = y, Width = 540, Height = 960 };
        Assert.Equal(visible, s.MonitorAtPlace([(0, 0, 1920, 1080), (1920, 0, 1920, 1080)]) is not null);
    }

    [Theory]
    [InlineData("{\"uiScale\":1.25}", 1.25f)]
    [InlineData("{\"uiScale\":0.75}", 0.75f)]
    [InlineData("{\"uiScale\":3}", 1f)]
    [InlineData("{\"uiScale\":\"big\"}", 1f)]
    [InlineData("{}", 1f)]
    public void The_interface_scale_is_read_within_its_range_and_anything_else_falls_back_to_one(string json, float scale)
    {
        // Guards against a hand-edited scale drawing the interface a tenth or ten times its size.
        Assert.Equal(scale, WindowSettings.Parse(Encoding.UTF8.GetBytes(json))!.UiScale);
    }

    [Theory]
    [InlineData(8192, 8192, 100, 100, 0, 0, 1280, 1024, 922, 922, 179, 51)]     // shrunk to 90% of the screen, shape kept, centred
    [InlineData(540, 2000, 10, 10, 0, 0, 1280, 1024, 249, 922, 515, 51)]      // too tall only
    [InlineData(3000, 900, 2000, 50, 1920, 0, 1920, 1080, 1728, 518, 2016, 281)] // on the second monitor, stays there
    [InlineData(540, 960, 10, 20, 0, 0, 1280, 1024, 540, 960, 10, 20)]        // fits: left as it is
    [InlineData(1280, 1024, 0, 0, 0, 0, 1280, 1024, 1280, 1024, 0, 0)]        // exactly the screen still fits
    public void A_remembered_size_larger_than_its_screen_is_shrunk_to_fit_it(int width, int height, int x, int y, int mx, int my, int mw, int mh, int fitWidth, int fitHeight, int fitX, int fitY)
    {
        // Guards against a window restored larger than the monitor it opens on, with the cards along its bottom off screen.
        var s = new WindowSettings { X = x, Y = y, Width = width, Height = height };
        var changed = s.FitTo((mx, my, mw, mh));
        Assert.Equal((fitWidth, fitHeight, fitX, fitY), (s.Width, s.Height, s.X!.Value, s.Y!.Value));
        Assert.Equal(changed, (width, height) != (fitWidth, fitHeight));
    }
}
