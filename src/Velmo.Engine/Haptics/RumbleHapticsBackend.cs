using System.Collections;

namespace Velmo.Engine;

/// <summary>
/// Haptics as gamepad rumble: presets and transients become short pulses of the two motors, a
/// continuous vibration follows its changes, a pattern plays its segments in time on the request's
/// host. Requests that do not ask for rumble, and any request without a connected gamepad, do nothing.
/// </summary>
public sealed class RumbleHapticsBackend(IGamepadMotors motors) : IHapticsBackend
{
    /// <summary>Seconds of one transient pulse.</summary>
    public const float PulseSeconds = 0.06f;

    // A change lasts a little longer than a frame, so a continuous vibration dies out if its changes stop coming.
    private const float ChangeSeconds = 0.1f;

    private readonly HashSet<int> _touched = [];
    private Routine? _pattern;
    private int _continuousPad = -1;

    /// <summary>Low motor, high motor, seconds of each preset (the phone's feel, told by two motors).</summary>
    public static (float Low, float High, float Seconds) PresetPulse(HapticTypes type) => type switch
    {
        HapticTypes.Selection => (0.05f, 0.25f, 0.03f),
        HapticTypes.Success => (0.35f, 0.6f, 0.12f),
        HapticTypes.Warning => (0.6f, 0.4f, 0.15f),
        HapticTypes.Failure => (0.8f, 0.3f, 0.25f),
        HapticTypes.LightImpact => (0.15f, 0.35f, 0.04f),
        HapticTypes.MediumImpact => (0.4f, 0.5f, 0.06f),
        HapticTypes.HeavyImpact => (0.85f, 0.6f, 0.09f),
        HapticTypes.RigidImpact => (0.2f, 0.9f, 0.04f),
        HapticTypes.SoftImpact => (0.5f, 0.15f, 0.08f),
        _ => (0f, 0f, 0f),
    };

    public void Handle(in HapticRequest r)
    {
        if (!r.AlsoRumble && r.Kind != HapticRequestKind.StopContinuous) return;
        switch (r.Kind)
        {
            case HapticRequestKind.Preset:
                var (low, high, seconds) = PresetPulse(r.Preset);
                if (seconds > 0f) Vibrate(r.ControllerId, low, high, seconds);
                break;
            case HapticRequestKind.Transient:
            case HapticRequestKind.PlatformTransient:
                Vibrate(r.ControllerId, r.Intensity, r.Sharpness, PulseSeconds);
                break;
            case HapticRequestKind.StartContinuous:
                _continuousPad = Vibrate(r.ControllerId, r.Intensity, r.Sharpness, r.Duration);
                break;
            case HapticRequestKind.ChangeContinuous:
                _continuousPad = Vibrate(r.ControllerId, r.Intensity, r.Sharpness, ChangeSeconds);
                break;
            case HapticRequestKind.StopContinuous:
                if (_continuousPad >= 0 && r.AlsoRumble) motors.Vibrate(_continuousPad, 0f, 0f, 0f);
                _continuousPad = -1;
                break;
            case HapticRequestKind.Pattern:
                PlayPattern(r);
                break;
        }
    }

    public void StopAll()
    {
        _pattern?.Stop();
        _pattern = null;
        _continuousPad = -1;
        foreach (var pad in _touched)
            if (motors.IsConnected(pad)) motors.Vibrate(pad, 0f, 0f, 0f);
    }

    private void PlayPattern(in HapticRequest r)
    {
        if (r.RumbleTimings is not { Length: > 0 } timings) return;
        var pad = Pad(r.ControllerId);
        if (pad < 0) return;
        _pattern?.Stop();
        _pattern = null;
        if (r.Host is { IsActiveAndEnabled: true } host)
            _pattern = host.StartRoutine(Segments(pad, timings, r.RumbleLowAmplitudes, r.RumbleHighAmplitudes, r.RumbleRepeat));
        else
            // Without a host nothing can time the segments: the first one stands for the pattern.
            motors.Vibrate(pad, Amplitude(r.RumbleLowAmplitudes, 0), Amplitude(r.RumbleHighAmplitudes, 0), timings[0] / 1000f);
    }

    private IEnumerator Segments(int pad, long[] timings, int[]? low, int[]? high, int repeat)
    {
        var wait = new WaitRealSeconds(0f);
        for (var pass = 0; repeat == 0 || pass <= Math.Max(0, repeat); pass++)
        {
            for (var i = 0; i < timings.Length; i++)
            {
                var seconds = Math.Max(0L, timings[i]) / 1000f;
                motors.Vibrate(pad, Amplitude(low, i), Amplitude(high, i), seconds);
                _touched.Add(pad);
                wait.Seconds = seconds;
                yield return seconds > 0f ? wait : null;
            }
        }
        motors.Vibrate(pad, 0f, 0f, 0f);
    }

    private static float Amplitude(int[]? values, int i) => values is not null && i < values.Length ? Math.Clamp(values[i], 0, 255) / 255f : 0f;

    /// <summary>Runs the motors of the requested gamepad; the gamepad used, or −1 when none is connected.</summary>
    private int Vibrate(int controllerId, float low, float high, float seconds)
    {
        var pad = Pad(controllerId);
        if (pad < 0) return -1;
        motors.Vibrate(pad, Math.Clamp(low, 0f, 1f), Math.Clamp(high, 0f, 1f), Math.Max(0f, seconds));
        _touched.Add(pad);
        return pad;
    }

    private int Pad(int controllerId) => controllerId < 0 ? motors.FirstConnected() : motors.IsConnected(controllerId) ? controllerId : -1;
}
