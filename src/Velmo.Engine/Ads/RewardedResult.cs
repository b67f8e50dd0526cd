namespace Velmo.Engine;

/// <summary>What became of a shown rewarded video; the SDK reports exactly one per video.</summary>
public enum RewardedResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
