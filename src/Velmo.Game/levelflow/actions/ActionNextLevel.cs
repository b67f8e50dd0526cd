using System.Collections;
using Velmo.Core.LevelLoop;
using Velmo.Managers;

namespace Velmo.LevelLoop;

/// <summary>Advances the level index, starts the next map's road where the designer asks for it, banks the level's coins and saves.</summary>
public class ActionNextLevel : StateAction
{
    public override IEnumerator Action()
    {
        GameManager.m_CurrentLevelIndex++;
        yield return null;
        var player = Player!;
        RoadPerMap.StartAgain(player);
        player.SaveInGameCurrencies();
        player.SaveData();
    }
}
