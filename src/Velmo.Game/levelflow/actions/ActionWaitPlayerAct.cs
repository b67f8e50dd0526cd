using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Waits for a player act (the wait-player-act screen's button), when active.</summary>
public class ActionWaitPlayerAct : StateAction
{
    public bool m_IsActive;

    public override IEnumerator Action()
    {
        if (!m_IsActive) yield break;
        var gm = GameManager.Instance!;
        gm.m_State = GameManager.State.WaitingPlayerAct;
        while (!gm.m_IsPlayerAct) yield return null;
        gm.m_IsPlayerAct = false;
    }
}
