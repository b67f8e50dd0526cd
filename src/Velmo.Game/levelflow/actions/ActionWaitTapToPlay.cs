using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Waits for the tap to play; once per run unless asked on every loop.</summary>
public class ActionWaitTapToPlay : StateAction
{
    /// <summary>Ask for the tap on every level (true) or once per run (false).</summary>
    public bool m_IsActiveEveryLoop;
    /// <summary>Set by the tap-to-play screen's button; cleared by <see cref="Reset"/>.</summary>
    public bool m_IsTapToPlayPassed;

    public override IEnumerator Action()
    {
        GameManager.Instance!.m_State = GameManager.State.WaitingTapToPlay;
        while (!m_IsTapToPlayPassed) yield return null;
        if (m_IsActiveEveryLoop) Reset();
    }

    public override void Reset()
    {
        m_IsTapToPlayPassed = false;
        if (LoopStates.Get(LoopStates.LevelSetup) is { } setup)
            setup.m_NextState = LoopStates.Get(LoopStates.WaitTapToPlay);
    }
}
