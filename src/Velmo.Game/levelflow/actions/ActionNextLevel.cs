using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Data.Local;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Advances the level index, starts the next map's road where the designer asks for it, banks the level's coins and saves.</summary>
public class ActionNextLevel : StateAction
{
    public override IEnumerator Action()
    {
        GameManager.m_CurrentLevelIndex++;
        yield return null;
        var player = PlayerData.Instance!;
        RoadPerMap.StartAgain(player);
        player.SaveInGameCurrencies();
        player.SaveData();
    }
}
