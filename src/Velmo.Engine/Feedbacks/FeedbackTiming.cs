namespace Velmo.Engine;

/// <summary>When and how often a feedback plays once its player asks it to.</summary>
public sealed class FeedbackTiming
{
    public FeedbackTimescale TimescaleMode = FeedbackTimescale.Scaled;

    /// <summary>Seconds between the player's play and the feedback's first play.</summary>
    public float InitialDelay;

    /// <summary>Seconds after a play during which further plays are ignored.</summary>
    public float CooldownDuration;

    /// <summary>Plays after the first one; each starts <see cref="DelayBetweenRepeats"/> after the previous one ended.</summary>
    public int NumberOfRepeats;

    /// <summary>Seconds between the end of one play (its duration) and the next repeat.</summary>
    public float DelayBetweenRepeats;

    /// <summary>When set, the feedback ignores the player's intensity and plays at full strength.</summary>
    public bool ConstantIntensity;

    /// <summary>The feedback plays only when the player's intensity lies within [min, max].</summary>
    public float IntensityIntervalMin;

    public float IntensityIntervalMax = float.PositiveInfinity;
}
