using Velmo.Data.Remote;
using Velmo.Managers;

/// <summary>The whole fleet at booster speed while it runs.</summary>
public class AdSpeedBoostButtonScript : ButtonScript
{
    // The level hub, found at first use and kept while its level lives.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    protected override (float Duration, float Cooldown)? RemoteTimes(Parameters p) => (p.m_SpeedBoostDuration, p.m_SpeedBoostCooldown);

    public override void m_HideFunc()
    {
        base.m_HideFunc();
        Level?.m_SpawnerManager?.AdSpeedBoost();
    }

    public override void OverDuration()
    {
        if (Level?.m_SpawnerManager is { } spawner) spawner.m_isAdBoostActive = false;
        // The spawner's own recount at the boost's end can come a frame before the flag clears here,
        // which left the income per second doubled after the boost.
        Level?.CheckSecCoinValue();
    }
}
