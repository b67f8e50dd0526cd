using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Branches the loop to the complete or the fail state once the level's outcome is known.</summary>
public class ActionLevelFinish : StateAction
{
    public State? m_CompleteState;
    public State? m_FailState;

    public override IEnumerator Action()
    {
        var gm = GameManager.Instance!;
        while (gm.m_State == GameManager.State.Finishing) yield return null;
        if (gm.m_CurrentLevelState is { } current)
            current.m_NextState = gm.m_State == GameManager.State.Completed ? m_CompleteState : m_FailState;
        yield return null;
    }

    public override void Reset()
    {
        if (LoopStates.Get(LoopStates.Finish) is { } finish) finish.m_NextState = null;
    }
}
