using Velmo.Core.UI;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>Shown when a level fails; its restart button ends the level-fail state.</summary>
public class FailedScreen : Screen<FailedScreen>
{
    protected override (string Show, string Hide)? LoopEvents => (GameEvents.LevelFailStart, GameEvents.LevelFailEnd);

    public void OnClickRestartBtn()
    {
        if (GameManager.Instance is { } gm) gm.m_State = GameManager.State.RestartLevel;
    }
}
