using Velmo.Data.Remote;
using Velmo.Managers;

/// <summary>The whole fleet at booster speed while it runs.</summary>
public class AdSpeedBoostButtonScript : ButtonScript
{
    protected override (float Duration, float Cooldown)? RemoteTimes(Parameters p) => (p.m_SpeedBoostDuration, p.m_SpeedBoostCooldown);

    public override void m_HideFunc()
    {
        base.m_HideFunc();
        LevelManager.Instance?.m_SpawnerManager?.AdSpeedBoost();
    }

    public override void OverDuration()
    {
        if (LevelManager.Instance?.m_SpawnerManager is { } spawner) spawner.m_isAdBoostActive = false;
        // The spawner's own recount at the boost's end can come a frame before the flag clears here,
        // which left the income per second doubled after the boost.
        LevelManager.Instance?.CheckSecCoinValue();
    }
}
