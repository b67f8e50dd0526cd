/*
 * Raises the GameManager flag that ActionWaitPlayerAct polls and then clears, so the next wait
 * needs a new click.
 */
using Velmo.Core.UI;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>Carries the button that releases the wait-player-act state.</summary>
public class WaitPlayerActScreen : Screen<WaitPlayerActScreen>
{
    protected override (string Show, string Hide)? LoopEvents => (GameEvents.WaitPlayerActStart, GameEvents.WaitPlayerActEnd);

    public void OnClickPlayBtn()
    {
        // Ignored without a GameManager.
        if (GameManager.Instance is { } gm) gm.m_IsPlayerAct = true;
    }
}
