using Raylib_cs;
using Velmo.Engine;

namespace Velmo.Desktop.Window;

/// <summary>The rumble motors of the gamepads the window sees; with none connected, haptics do nothing.</summary>
internal sealed class WindowGamepads : IGamepadMotors
{
    // The window library tracks this many gamepads.
    private const int MaxGamepads = 4;

    public int FirstConnected()
    {
        for (var i = 0; i < MaxGamepads; i++)
            if (Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    public bool IsConnected(int gamepad) => gamepad is >= 0 and < MaxGamepads && Raylib.IsGamepadAvailable(gamepad);

    // The left motor is the heavy, low-frequency one.
    public void Vibrate(int gamepad, float low, float high, float seconds) => Raylib.SetGamepadVibration(gamepad, low, high, seconds);
}
