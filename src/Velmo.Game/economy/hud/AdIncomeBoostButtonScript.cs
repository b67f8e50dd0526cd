/*
 * Sets the level's income flag when the base class starts its countdown and clears it when the
 * boost ends.
 */
using Velmo.Data.Remote;
using Velmo.Managers;

/// <summary>Double income at every finish line while it runs.</summary>
public class AdIncomeBoostButtonScript : ButtonScript
{
    protected override (float Duration, float Cooldown)? RemoteTimes(Parameters p) => (p.m_IncomeBoostDuration, p.m_IncomeBoostCooldown);

    public override void m_HideFunc()
    {
        base.m_HideFunc();
        if (LevelManager.Instance is { } level) level.m_isAdIncomeActive = true;
    }

    /// <summary>
    /// Also runs when the button is disabled mid-boost, clearing the flag early.
    /// </summary>
    public override void OverDuration()
    {
        if (LevelManager.Instance is { } level) level.m_isAdIncomeActive = false;
    }
}
