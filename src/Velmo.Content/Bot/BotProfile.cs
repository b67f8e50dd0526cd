namespace Velmo.Content;

/// <summary>
/// How a bot plays: how fast its thumb is, how often it buys and how often it watches an ad.
/// "keen" buys whatever it can the moment it can and takes an ad offer every 25 s; "human" taps
/// in bursts with pauses between, buys at most every few seconds and watches an ad at most every
/// two minutes; "human-no-ads" plays the same and never watches one.
/// </summary>
public sealed record BotProfile
{
    public const string KeenName = "keen";
    public const string HumanName = "human";
    public const string HumanNoAdsName = "human-no-ads";

    public required string Name { get; init; }

    /// <summary>Seconds between two actions inside a burst.</summary>
    public float ActionInterval { get; init; } = 0.3f;

    /// <summary>Taps on the road in one burst before a pause; 0: no pauses.</summary>
    public int BurstTaps { get; init; }

    /// <summary>Seconds of pause after a burst, drawn between these two.</summary>
    public float PauseMin { get; init; }
    public float PauseMax { get; init; }

    /// <summary>Seconds at least between two purchases (upgrades, merges, the merge call).</summary>
    public float PurchaseInterval { get; init; }

    /// <summary>Seconds at least between two rewarded ads it chooses to watch; infinity: none.</summary>
    public float AdInterval { get; init; } = 25f;

    /// <summary>On the completed screen: waits for the meter's best zone before a claim (else claims what it sees).</summary>
    public bool AimsTheMeter { get; init; } = true;

    /// <summary>Takes the level end's claim and a new car's offer whenever they come, whatever the ad interval.</summary>
    public bool TakesEveryOffer { get; init; } = true;

    /// <summary>The controls it buys through, first affordable first; none: the merge call, then the cards left to right.</summary>
    public IReadOnlyList<string>? BuyOrder { get; init; }

    public static readonly BotProfile Keen = new() { Name = KeenName };

    /// <summary>
    /// Calibrated against real play in the window (see docs/balancing.md): bursts of about eight taps
    /// at five a second, a few seconds' pause, a purchase at most every 2.5 s, an ad at most every 2 minutes.
    /// </summary>
    public static readonly BotProfile Human = new()
    {
        Name = HumanName,
        ActionInterval = 0.2f,
        BurstTaps = 8,
        PauseMin = 1.5f,
        PauseMax = 4f,
        PurchaseInterval = 2.5f,
        AdInterval = 120f,
        AimsTheMeter = false,
        TakesEveryOffer = false,
        // With one purchase every few seconds a person picks the card that moves the income most.
        BuyOrder = ["MergeCall", "IncomeButton", "PathButton", "MergeButton", "AddCarButton"],
    };

    public static readonly BotProfile HumanNoAds = Human with { Name = HumanNoAdsName, AdInterval = float.PositiveInfinity };

    public static IReadOnlyList<BotProfile> All { get; } = [Keen, Human, HumanNoAds];

    /// <summary>The profile of that name (case-insensitive), or none.</summary>
    public static BotProfile? Find(string? _name)
    {
        foreach (var profile in All)
            if (string.Equals(profile.Name, _name?.Trim(), StringComparison.OrdinalIgnoreCase)) return profile;
        return null;
    }
}
