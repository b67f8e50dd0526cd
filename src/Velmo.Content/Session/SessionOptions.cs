using Velmo.Data;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>How a run of the game is set up: the host's command line, in the game's words.</summary>
public sealed class SessionOptions
{
    /// <summary>How the platform stand-ins behave (ads mode, the remote-configuration file).</summary>
    public PlatformOptions Platform { get; init; } = new();

    /// <summary>The build's production stage, over the packaged one.</summary>
    public ProductionType? Production { get; init; }

    /// <summary>Developer keys on.</summary>
    public bool Dev { get; init; }

    /// <summary>Taps to play for the player.</summary>
    public bool AutoTap { get; init; }

    /// <summary>A bot plays.</summary>
    public bool Bot { get; init; }

    /// <summary>How the bot plays.</summary>
    public BotProfile BotProfile { get; init; } = BotProfile.Keen;

    /// <summary>A balance recorder notes the economy every game minute, for a report at the end.</summary>
    public bool Record { get; init; }

    /// <summary>A notice the game shows over its first seconds (the host's news, such as a crash report from the last run).</summary>
    public (string Title, string Text)? StartNotice { get; init; }
}
