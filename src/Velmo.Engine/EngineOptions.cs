namespace Velmo.Engine;

/// <summary>How an engine is set up by its host or a test.</summary>
public sealed class EngineOptions
{
    /// <summary>The writable folder for the save, the log and analytics; default: the platform's per-user data folder.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>Where packaged data folders are read from; default: the program's folder.</summary>
    public string? PackagedRoot { get; init; }

    /// <summary>Seed of the one random source, so runs repeat.</summary>
    public int Seed { get; init; } = 12345;

    /// <summary>The remote-configuration file; default: remote-config.json in the persistent data folder.</summary>
    public string? RemoteConfigPath { get; init; }

    /// <summary>Wall clock for time stamps; default: the system clock.</summary>
    public TimeProvider? WallClock { get; init; }

    /// <summary>How the ads SDK behaves: ads on, switched off by the player, never available, or failing rewarded videos.</summary>
    public AdsMode AdsMode { get; init; } = AdsMode.On;

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float RewardedVideoSeconds { get; init; } = AdsSdk.DefaultRewardedVideoSeconds;

    /// <summary>What the analytics service's dependency check reports (available unless a run wants to see the failure path).</summary>
    public AnalyticsServiceStatus AnalyticsDependencyStatus { get; init; } = AnalyticsServiceStatus.Available;
}
