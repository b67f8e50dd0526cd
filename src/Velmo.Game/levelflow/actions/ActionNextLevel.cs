using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Data.Local;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Advances the level index, banks the level's coins and saves.</summary>
public class ActionNextLevel : StateAction
{
    public override IEnumerator Action()
    {
        GameManager.m_CurrentLevelIndex++;
        yield return null;
        var player = PlayerData.Instance!;
        player.SaveInGameCurrencies();
        player.SaveData();
    }
}
