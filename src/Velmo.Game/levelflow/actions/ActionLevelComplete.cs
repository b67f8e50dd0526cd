using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Banks the level's coins, reports the completed level and waits for the completed screen's next-level call.</summary>
public class ActionLevelComplete : StateAction
{
    public override IEnumerator Action()
    {
        Player!.SaveInGameCurrencies();
        var gm = GameManager.Instance!;
        gm.m_State = GameManager.State.Completed;
        gm.SceneObject.Engine.Analytics.LevelCompleted(GameManager.m_CurrentLevelIndex + 1);
        while (gm.m_State == GameManager.State.Completed) yield return null;
    }
}
