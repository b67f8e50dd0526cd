using Raylib_cs;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>
/// Brings the window back as it was left (place, size, borderless fullscreen), toggles fullscreen
/// on F11, mutes in the background when the player asked for it, and remembers it all at close.
/// </summary>
internal sealed class WindowPlacement
{
    private readonly SideFile? _file;
    private readonly WindowSettings _settings;
    private bool _muted;

    private WindowPlacement(SideFile? file, WindowSettings settings, bool sizeGiven)
    {
        _file = file;
        _settings = settings;
        _sizeGiven = sizeGiven;
    }

    // A size asked for on the command line stands as asked; only a remembered one is fitted to the screen.
    private readonly bool _sizeGiven;

    public int Width => _settings.Width;
    public int Height => _settings.Height;

    /// <summary>The interface scale the player chose, remembered with the window.</summary>
    public float UiScale
    {
        get => _settings.UiScale;
        set => _settings.UiScale = value;
    }

    /// <summary>The stored settings in <paramref name="folder"/> (none: defaults, nothing remembered), with what the command line says on top.</summary>
    public static WindowPlacement Load(string? folder, HostOptions options)
    {
        var file = folder is null ? null : WindowSettings.FileIn(folder);
        var settings = file is null ? new WindowSettings() : WindowSettings.Load(file);
        if (options.WindowSizeGiven || file is null)
        {
            settings.Width = options.WindowWidth;
            settings.Height = options.WindowHeight;
        }
        if (options.MuteInBackground is { } mute) settings.MuteWhenUnfocused = mute;
        return new WindowPlacement(file, settings, options.WindowSizeGiven);
    }

    /// <summary>
    /// Right after the window opens: a remembered size larger than its monitor shrunk to fit, its
    /// place, if that is still on a monitor, then fullscreen.
    /// </summary>
    public void Apply()
    {
        var monitor = _settings.MonitorAtPlace(Monitors());
        if (!_sizeGiven && (monitor ?? CurrentMonitor()) is { } screen)
        {
            var (width, height) = (_settings.Width, _settings.Height);
            if (_settings.FitTo(screen))
            {
                EngineLog.Info($"The window's remembered size {width}x{height} is larger than the screen ({screen.Width}x{screen.Height}); it opens at {_settings.Width}x{_settings.Height}.");
                Raylib.SetWindowSize(_settings.Width, _settings.Height);
                monitor = screen;
            }
        }
        if (monitor is not null) Raylib.SetWindowPosition(_settings.X!.Value, _settings.Y!.Value);
        if (_settings.Fullscreen && !IsFullscreen) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>F11: borderless fullscreen and back to the window as it was.</summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen) Capture();
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Each frame: silence while the window is in the background, when the player asked for it.</summary>
    public void Mute(bool background)
    {
        var mute = background && _settings.MuteWhenUnfocused;
        if (mute == _muted || !Raylib.IsAudioDeviceReady()) return;
        _muted = mute;
        Raylib.SetMasterVolume(mute ? 0f : 1f);
    }

    /// <summary>Before the window closes: stores its place, size and fullscreen for the next start.</summary>
    public void Remember()
    {
        if (_file is null) return;
        _settings.Fullscreen = IsFullscreen;
        // In fullscreen the window's own place and size are the ones from before it.
        if (!_settings.Fullscreen) Capture();
        _settings.Save(_file);
    }

    /// <summary>
    /// Once a second: notes the place, size and fullscreen in memory, so a window destroyed from
    /// outside (when nothing can be asked of it any more) still leaves what it last was.
    /// </summary>
    public void Track()
    {
        if (_file is null || ++_framesSinceTrack < TrackFrames) return;
        _framesSinceTrack = 0;
        _settings.Fullscreen = IsFullscreen;
        if (!_settings.Fullscreen) Capture();
    }

    /// <summary>Stores what <see cref="Track"/> last noted, without asking the window.</summary>
    public void RememberTracked()
    {
        if (_file is not null) _settings.Save(_file);
    }

    private const int TrackFrames = 60;
    private int _framesSinceTrack;

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    private void Capture()
    {
        var at = Raylib.GetWindowPosition();
        (_settings.X, _settings.Y) = ((int)at.X, (int)at.Y);
        _settings.Width = Math.Clamp(Raylib.GetScreenWidth(), WindowSettings.MinWidth, WindowSettings.MaxSide);
        _settings.Height = Math.Clamp(Raylib.GetScreenHeight(), WindowSettings.MinHeight, WindowSettings.MaxSide);
    }

    private static (int X, int Y, int Width, int Height)? CurrentMonitor()
    {
        if (Raylib.GetMonitorCount() <= 0) return null;
        var i = Raylib.GetCurrentMonitor();
        var p = Raylib.GetMonitorPosition(i);
        return ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
    }

    private static IEnumerable<(int, int, int, int)> Monitors()
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            yield return ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }
}
