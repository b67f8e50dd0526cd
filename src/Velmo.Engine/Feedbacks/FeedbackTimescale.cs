namespace Velmo.Engine;

/// <summary>Which clock a feedback's delays, cooldown and frame time follow.</summary>
public enum FeedbackTimescale
{
    /// <summary>Game time: slows and stops with the time scale.</summary>
    Scaled = 0,

    /// <summary>Real time: runs on while the game is paused.</summary>
    Unscaled = 1,
}
