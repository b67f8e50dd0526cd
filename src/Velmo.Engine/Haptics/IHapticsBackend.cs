namespace Velmo.Engine;

/// <summary>What turns haptic requests into vibration: a gamepad's motors, a phone, or a test's record.</summary>
public interface IHapticsBackend
{
    void Handle(in HapticRequest request);

    /// <summary>Stops everything that vibrates now.</summary>
    void StopAll();
}
