/*
 * Logs every stick position Joystick sends, including the zero on release.
 */
using System.Globalization;
using System.Numerics;
using Velmo.Core.UI;
using Velmo.Engine;
using Velmo.Managers;

namespace Velmo.UI;

/// <summary>Accompanies play with a joystick, whose moves it reports.</summary>
public class JoystickScreen : Screen<JoystickScreen>
{
    protected override (string Show, string Hide)? LoopEvents => (GameEvents.PlayStart, GameEvents.PlayEnd);

    /// <summary>
    /// Invariant culture keeps the point as decimal separator: (0.5, -1) logs as "(0.50, -1.00)".
    /// </summary>
    public void OnJoystickMove(Vector2 _pos)
        => EngineLog.Info(string.Create(CultureInfo.InvariantCulture, $"({_pos.X:F2}, {_pos.Y:F2})"));
}
