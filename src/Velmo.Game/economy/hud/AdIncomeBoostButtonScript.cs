using Velmo.Data.Remote;
using Velmo.Managers;

/// <summary>Double income at every finish line while it runs.</summary>
public class AdIncomeBoostButtonScript : ButtonScript
{
    // The level hub, found at first use and kept while its level lives.
    private LevelManager? _level;
    private LevelManager? Level => _level is { IsDestroyed: false } ? _level : _level = LevelManager.Instance;

    protected override (float Duration, float Cooldown)? RemoteTimes(Parameters p) => (p.m_IncomeBoostDuration, p.m_IncomeBoostCooldown);

    public override void m_HideFunc()
    {
        base.m_HideFunc();
        if (Level is { } level) level.m_isAdIncomeActive = true;
    }

    public override void OverDuration()
    {
        if (Level is { } level) level.m_isAdIncomeActive = false;
    }
}
