using Velmo.Data.Remote;
using Velmo.Managers;

/// <summary>Double income at every finish line while it runs.</summary>
public class AdIncomeBoostButtonScript : ButtonScript
{
    protected override void OnEnable()
    {
        if (RemoteVariables.Instance?.m_Parameters is not { } p) return;
        m_Duration = p.m_IncomeBoostDuration;
        m_Cooldown = p.m_IncomeBoostCooldown;
    }

    public override void m_HideFunc()
    {
        base.m_HideFunc();
        if (LevelManager.Instance is { } level) level.m_isAdIncomeActive = true;
    }

    public override void OverDuration()
    {
        if (LevelManager.Instance is { } level) level.m_isAdIncomeActive = false;
    }
}
