namespace Velmo.Engine;

/// <summary>The rumble motors of the gamepads a host can see.</summary>
public interface IGamepadMotors
{
    /// <summary>The lowest-numbered gamepad connected now, or −1 when there is none.</summary>
    int FirstConnected();

    bool IsConnected(int gamepad);

    /// <summary>Runs the low- and high-frequency motors (0..1) for <paramref name="seconds"/>; 0 and 0 stop them.</summary>
    void Vibrate(int gamepad, float low, float high, float seconds);
}
