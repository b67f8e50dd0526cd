using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Reports the failed level and waits for the failed screen's restart.</summary>
public class ActionLevelFail : StateAction
{
    public override IEnumerator Action()
    {
        var gm = GameManager.Instance!;
        gm.m_State = GameManager.State.Failed;
        gm.SceneObject.Engine.Analytics.LevelFailed(GameManager.m_CurrentLevelIndex + 1);
        while (gm.m_State == GameManager.State.Failed) yield return null;
    }
}
