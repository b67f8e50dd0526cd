namespace Velmo.Engine;

/// <summary>How the platform stand-ins (ads, analytics, remote configuration) are set up by the host or a test.</summary>
public sealed class PlatformOptions
{
    /// <summary>The remote-configuration file; default: remote-config.json in the engine's persistent data folder.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>How the ads SDK behaves: ads on, switched off by the player, never available, or failing rewarded videos.</summary>
    public AdsMode AdsMode { get; init; } = AdsMode.On;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float RewardedVideoSeconds { get; init; } = AdsSdk.DefaultRewardedVideoSeconds;

    /// <summary>What the analytics service's dependency check reports (available unless a run wants to see the failure path).</summary>
    public AnalyticsServiceStatus AnalyticsDependencyStatus { get; init; } = AnalyticsServiceStatus.Available;
}
