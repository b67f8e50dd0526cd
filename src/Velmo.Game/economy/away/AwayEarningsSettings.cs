using Velmo.Core.Utilities;

namespace Velmo.Data;

/// <summary>What a player earns while the game is closed, offered on the "welcome back" card.</summary>
public class AwayEarningsSettings : SingletonDataAsset<AwayEarningsSettings>
{
    public const string AssetName = "AwayEarnings";

    /// <summary>Share of the income per second that keeps coming while away (1: all of it).</summary>
    public float m_Factor = 0.5f;
    /// <summary>The longest absence that pays, in hours; a longer one (or a clock far ahead) pays this much.</summary>
    public float m_MaxHours = 8f;
    /// <summary>An absence shorter than this, in seconds, offers nothing.</summary>
    public float m_MinSeconds = 60f;
    /// <summary>How many times the offer a watched rewarded ad pays.</summary>
    public float m_AdMultiplier = 2f;
    /// <summary>Seconds after play starts before the card shows, so the road is seen first.</summary>
    public float m_ShowDelay = 0.6f;
}
