using System.Globalization;
using System.Text.Json.Serialization;
using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Data;

/// <summary>What a player earns while the game is closed, offered on the "welcome back" card.</summary>
public class AwayEarningsSettings : SingletonDataAsset<AwayEarningsSettings>, IJsonOnDeserialized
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

    /// <summary>
    /// After the designer file is read: a value the offer cannot use ("NaN", a negative share or
    /// time, a multiplier below 1) would pay nothing, or a wrong sum, without a word; it takes the
    /// code's default, said in one line naming the key.
    /// </summary>
    void IJsonOnDeserialized.OnDeserialized()
    {
        var defaults = new AwayEarningsSettings();
        m_Factor = Checked(nameof(m_Factor), m_Factor, 0f, defaults.m_Factor);
        m_MaxHours = Checked(nameof(m_MaxHours), m_MaxHours, 0f, defaults.m_MaxHours);
        m_MinSeconds = Checked(nameof(m_MinSeconds), m_MinSeconds, 0f, defaults.m_MinSeconds);
        m_AdMultiplier = Checked(nameof(m_AdMultiplier), m_AdMultiplier, 1f, defaults.m_AdMultiplier);
        m_ShowDelay = Checked(nameof(m_ShowDelay), m_ShowDelay, 0f, defaults.m_ShowDelay);
    }

    private static float Checked(string key, float value, float min, float fallback)
    {
        if (value >= min && float.IsFinite(value)) return value;
        var problem = float.IsFinite(value) ? "below " + min.ToString(CultureInfo.InvariantCulture) : "not a number";
        EngineLog.Warning($"{AssetName}.json: {key} is {value.ToString(CultureInfo.InvariantCulture)}, {problem}; using {fallback.ToString(CultureInfo.InvariantCulture)} instead.");
        return fallback;
    }
}
