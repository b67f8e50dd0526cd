/*
 * Sets the flag that ActionWaitTapToPlay checks once a frame, so the wait ends at its next check,
 * not inside the click.
 */
using Velmo.Core.UI;
using Velmo.LevelLoop;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>Carries the button that releases the tap-to-play state.</summary>
public class TapToPlayScreen : Screen<TapToPlayScreen>
{
    protected override (string Show, string Hide)? LoopEvents => (GameEvents.WaitTapToPlayStart, GameEvents.WaitTapToPlayEnd);

    public void OnClickPlayBtn()
    {
        // Does nothing if the state is missing.
        if (LoopStates.Get(LoopStates.WaitTapToPlay)?.m_Action is ActionWaitTapToPlay tap) tap.m_IsTapToPlayPassed = true;
    }
}
