using Velmo.Data;

namespace Velmo.Data.Local;

/// <summary>The welcome-back offer: the time away × the income per second × the designer's factor, capped.</summary>
public static class AwayEarnings
{
    /// <summary>
    /// The coins offered for an absence from <paramref name="lastRun"/> to <paramref name="now"/>, and the
    /// absence that counted. Nothing for a first run, a clock that went backwards, a short absence or
    /// no income; a gap past the cap (however far the clock jumped ahead) counts as the cap.
    /// </summary>
    public static int Offer(DateTimeOffset? lastRun, DateTimeOffset now, float incomePerSecond, AwayEarningsSettings settings, out TimeSpan counted)
    {
        counted = TimeSpan.Zero;
        if (lastRun is not { } last || !(incomePerSecond > 0f) || !float.IsFinite(incomePerSecond)) return 0;
        var gap = (now - last).TotalSeconds;
        if (!(gap >= Math.Max(0f, settings.m_MinSeconds))) return 0;
        var cap = Math.Max(0.0, settings.m_MaxHours) * 3600.0;
        var seconds = Math.Min(gap, cap);
        var factor = Math.Max(0.0, settings.m_Factor);
        var coins = Math.Floor(seconds * incomePerSecond * factor);
        if (!(coins >= 1.0)) return 0;
        // Exactly the gap when under the cap: a round trip through seconds can lose a tick and read as capped.
        counted = gap > cap ? TimeSpan.FromSeconds(cap) : now - last;
        return coins >= int.MaxValue ? int.MaxValue : (int)coins;
    }

    /// <summary>The offer times the ad multiplier, within the balance's range.</summary>
    public static int Doubled(int offer, AwayEarningsSettings settings)
    {
        var coins = Math.Floor(offer * (double)Math.Max(1f, settings.m_AdMultiplier));
        return coins >= int.MaxValue ? int.MaxValue : (int)coins;
    }

    /// <summary>"2 h 05 min", "45 min": how long the player was away, as the card says it.</summary>
    public static string Describe(TimeSpan away)
    {
        var minutes = (int)away.TotalMinutes;
        return minutes >= 60 ? $"{minutes / 60} h {minutes % 60:00} min" : $"{Math.Max(1, minutes)} min";
    }
}
