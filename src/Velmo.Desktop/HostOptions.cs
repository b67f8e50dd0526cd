using System.Globalization;
using Velmo.Data;

namespace Velmo.Desktop;

/// <summary>What the command line asked of the host.</summary>
public sealed class HostOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    public string? DataDir { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Seconds { get; init; }
    public int Seed { get; init; } = 12345;
    public bool AutoTap { get; init; }
    public bool Dev { get; init; }
    public bool Bot { get; init; }
    /// <summary>How the bot plays.</summary>
    public Velmo.Content.BotProfile BotProfile { get; init; } = Velmo.Content.BotProfile.Keen;
    public Velmo.Engine.AdsMode Ads { get; init; } = Velmo.Engine.AdsMode.On;
    public bool PrintState { get; init; }
    public string? RemoteConfig { get; init; }
    public ProductionType? Production { get; init; }
    /// <summary>The console mirrors the whole log, not only the host's lines and warnings.</summary>
    public bool Verbose { get; init; }

    /// <summary>The window's first size in pixels; the player may resize it.</summary>
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;

    /// <summary>The folder for the balancing report (CSV and plots), written when the run ends; the bot plays.</summary>
    public string? Report { get; init; }

    /// <summary>Whether --window named the size; otherwise the size the window was left at is used.</summary>
    public bool WindowSizeGiven { get; init; }

    /// <summary>--mute-in-background on or off (remembered); none: as remembered (off at first).</summary>
    public bool? MuteInBackground { get; init; }

    /// <summary>Where to save the last frame as PNG before quitting, if anywhere.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Reads "WxH" (for example 540x960); each side 100 to 8192 pixels.</summary>
    public static bool TryParseWindowSize(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split('x', 'X', '*');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= 100 and <= 8192 && height is >= 100 and <= 8192;
    }
}
