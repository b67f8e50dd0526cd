using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Runs the level: a fresh in-game wallet, the level-started report, then play while the flow state is Playing.</summary>
public class ActionPlay : StateAction
{
    public override IEnumerator Action()
    {
        var gm = GameManager.Instance!;
        Player!.CreateInGameCurrencies();
        gm.SceneObject.Engine.Analytics.LevelStarted(GameManager.m_CurrentLevelIndex + 1);
        gm.m_State = GameManager.State.Playing;
        while (gm.m_State == GameManager.State.Playing) yield return null;
    }
}
