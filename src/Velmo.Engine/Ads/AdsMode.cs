namespace Velmo.Engine;

/// <summary>How the ads SDK stand-in behaves for a run.</summary>
public enum AdsMode
{
    /// <summary>Ads load a moment after initialisation and are ready to show.</summary>
    On = 0,

    /// <summary>The player wants no ads: the game's ads switch starts off and the SDK loads nothing.</summary>
    Off = 1,

    /// <summary>The SDK initialises but no ad ever becomes ready (no fill, no network).</summary>
    Unavailable = 2,

    /// <summary>Ads load, but every rewarded video reports <see cref="RewardedResult.Failed"/>.</summary>
    Fail = 3,
}
