using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>
/// Stands in for the player at the tap-to-play and wait-player-act states, for headless runs
/// (the host adds it for --auto-tap).
/// </summary>
public class AutoTap : Component
{
    protected override void OnFrame()
    {
        var gm = GameManager.Instance;
        if (gm is null) return;
        switch (gm.m_State)
        {
            case GameManager.State.WaitingTapToPlay when LoopStates.Get(LoopStates.WaitTapToPlay)?.m_Action is ActionWaitTapToPlay tap:
                tap.m_IsTapToPlayPassed = true;
                break;
            case GameManager.State.WaitingPlayerAct:
                gm.m_IsPlayerAct = true;
                break;
        }
    }
}
