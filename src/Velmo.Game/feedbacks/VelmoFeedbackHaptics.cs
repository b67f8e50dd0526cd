/*
 * Routes a play to the engine's haptics service by the call that HapticMethod selects. Preset,
 * transient and pattern plays are over in one call, while Continuous starts a routine that feeds
 * the service new curve values each frame until its duration has run. That routine and a Stop play
 * meet only through the shared ContinuousPlaying flag: Stop ends the vibration and clears the
 * flag, and the routine then leaves without a second stop. Plays need an owner, because both the
 * service and the clock are reached through it.
 */
using System.Collections;
using System.Numerics;
using Velmo.Core.Settings;
using Velmo.Engine;

namespace Velmo.Feedbacks;

/// <summary>
/// Asks the haptics service for one vibration: a preset, a transient, a continuous vibration shaped by
/// curves, a pattern, a per-platform transient, or the stop of the running continuous vibration.
/// </summary>
public class VelmoFeedbackHaptics : Feedback
{
    public enum HapticMethods { NativePreset = 0, Transient = 1, Continuous = 2, AdvancedPattern = 3, Stop = 4, AdvancedTransient = 5, AdvancedContinuous = 6 }

    public enum Timescales { ScaledTime = 0, UnscaledTime = 1 }

    public HapticMethods HapticMethod = HapticMethods.NativePreset;
    public HapticTypes HapticType = HapticTypes.None;
    public float TransientIntensity = 1f;
    public float TransientSharpness = 1f;
    public bool ATVibrateIOS = true;
    public float ATIOSIntensity = 1f;
    public float ATIOSSharpness = 1f;
    public bool ATVibrateAndroid = true;
    public bool ATVibrateAndroidIfNoSupport;
    public float ATAndroidIntensity = 1f;
    public float ATAndroidSharpness = 1f;
    public bool ATRumble = true;
    public float ATRumbleIntensity = 1f;
    public float ATRumbleSharpness = 1f;
    public int ATRumbleControllerID = -1;
    /// <summary>
    /// Handed over only when the vibration starts. With a duration above zero the first curve
    /// values replace it before the routine's first yield, and they are sent as they are, not
    /// multiplied by it.
    /// </summary>
    public float InitialContinuousIntensity = 1f;
    public Curve ContinuousIntensityCurve = Curve.Linear(0f, 1f, 1f, 1f);
    public float InitialContinuousSharpness = 1f;
    public Curve ContinuousSharpnessCurve = Curve.Linear(0f, 1f, 1f, 1f);
    public float ContinuousDuration = 1f;
    public bool APVibrateIOS = true;
    /// <summary>The text of a haptic-and-audio pattern (JSON) for one kind of phone.</summary>
    public string? AHAPFileForIOS;
    public bool APVibrateAndroid = true;
    public bool APVibrateAndroidIfNoSupport;
    public AndroidWaveFormAsset? AndroidWaveFormFile;
    public bool APRumble = true;
    public RumbleWaveFormAsset? RumbleWaveFormFile;
    public int AndroidRepeat = -1;
    public int RumbleRepeat = -1;
    public HapticTypes OldIOSFallback = HapticTypes.Selection;
    public Timescales Timescale = Timescales.UnscaledTime;
    /// <summary>
    /// Read by the preset, the transient and the stop. The pattern and the per-platform transient
    /// go by APRumble and ATRumble instead, and the continuous routine passes fixed values for its
    /// start and its updates.
    /// </summary>
    public bool AllowRumble = true;
    public int ControllerID = -1;

    // Shared by every haptic feedback of one engine (a registry slot): a Stop anywhere ends the
    // continuous vibration of any. A feedback in no player yet keeps its own.
    private sealed class Shared
    {
        public bool ContinuousPlaying;
        /// <summary>
        /// A reading of ClockNow, not a length of time. A later start overwrites it for every
        /// routine of the engine: if one begins at 10 with duration 1 and another begins at 10.5 on
        /// the same clock, the first now runs until 11.5.
        /// </summary>
        public float ContinuousStartedAt;
    }

    private Shared? _unowned;

    /// <summary>
    /// Looked up on each access, so a feedback that gains an owner moves from its own state to the
    /// engine's at the next read.
    /// </summary>
    private Shared State => Owner?.Engine.Services.GetOrAdd<Shared>() ?? (_unowned ??= new Shared());

    public bool ContinuousPlaying
    {
        get => State.ContinuousPlaying;
        set => State.ContinuousPlaying = value;
    }

    public float ContinuousStartedAt
    {
        get => State.ContinuousStartedAt;
        set => State.ContinuousStartedAt = value;
    }

    private HapticsService Service => Owner!.Engine.Haptics;

    protected override void CustomPlayFeedback(Vector3 _position, float _feedbacksIntensity)
    {
        if (!Active) return;
        switch (HapticMethod)
        {
            case HapticMethods.NativePreset:
                Service.Preset(HapticType, false, AllowRumble, Player, ControllerID);
                break;
            case HapticMethods.Transient:
                Service.Transient(TransientIntensity, TransientSharpness, AllowRumble, Player, ControllerID);
                break;
            case HapticMethods.Continuous:
                StartFeedbackRoutine(ContinuousHapticsRoutine());
                break;
            case HapticMethods.AdvancedPattern:
                // Missing assets are passed on rather than blocking the play: no pattern text
                // becomes an empty string, and an absent waveform file gives null arrays.
                Service.Pattern(APVibrateIOS, AHAPFileForIOS ?? "", APVibrateAndroid,
                    AndroidWaveFormFile?.WaveForm_Timings, AndroidWaveFormFile?.WaveForm_Amplitudes, AndroidRepeat, APVibrateAndroidIfNoSupport,
                    APRumble, RumbleWaveFormFile?.WaveForm_Timings, RumbleWaveFormFile?.LowFrequencyAmplitudes, RumbleWaveFormFile?.HighFrequencyAmplitudes,
                    RumbleRepeat, OldIOSFallback, Player, ControllerID, threaded: false);
                break;
            case HapticMethods.Stop:
                // With no continuous vibration marked as playing, the service isn't called at all.
                if (!ContinuousPlaying) return;
                Service.StopContinuous(AllowRumble);
                ContinuousPlaying = false;
                break;
            case HapticMethods.AdvancedTransient:
                Service.PlatformTransient(ATVibrateIOS, ATIOSIntensity, ATIOSSharpness, ATVibrateAndroid, ATAndroidIntensity, ATAndroidSharpness,
                    ATVibrateAndroidIfNoSupport, ATRumble, ATRumbleIntensity, ATRumbleSharpness, ATRumbleControllerID, Player, threaded: true);
                break;
        }
    }

    /// <summary>
    /// The start time and the flag must be set before the loop, since its condition depends on
    /// both. A duration of 0 skips the loop, so the vibration is started and stopped in the same
    /// step.
    /// </summary>
    protected virtual IEnumerator ContinuousHapticsRoutine()
    {
        ContinuousStartedAt = ClockNow;
        ContinuousPlaying = true;
        var elapsed = ComputeElapsedTime();
        Service.StartContinuous(InitialContinuousIntensity, InitialContinuousSharpness, ContinuousDuration, HapticTypes.Success, Player,
            alsoRumble: false, controllerId: -1, threaded: false, fullIntensity: true);
        while (ContinuousPlaying && elapsed < ContinuousDuration)
        {
            // Measured again after the loop's check, so the last pass can go slightly past the
            // end: with duration 1, a check at 0.98 may be followed by a reading of 1.01, and the
            // curves are then evaluated at 1.01.
            elapsed = ComputeElapsedTime();
            var p = Remap(elapsed, 0f, ContinuousDuration, 0f, 1f);
            Service.ChangeContinuous(ContinuousIntensityCurve.Evaluate(p), ContinuousSharpnessCurve.Evaluate(p), alsoRumble: true, controllerId: -1, threaded: false);
            yield return null;
        }
        // A cleared flag means a Stop play has already ended the vibration, so only a routine that
        // ran its full time calls the service here.
        if (!ContinuousPlaying) yield break;
        ContinuousPlaying = false;
        Service.StopContinuous(AllowRumble);
    }

    protected virtual float ComputeElapsedTime() => ClockNow - ContinuousStartedAt;

    /// <summary>
    /// Linear and unclamped: 0.5 from the range 0 to 2 onto 0 to 1 gives 0.25, and 3 gives 1.5. The
    /// bounds _a and _b must differ, or it divides by zero.
    /// </summary>
    public static float Remap(float _x, float _a, float _b, float _c, float _d) => (_x - _a) / (_b - _a) * (_d - _c) + _c;

    /// <summary>Authoring preview: the sound that stands for the preset, on a source that goes a second later.</summary>
    public void PlayHapticSound()
    {
        var settings = HapticSettings.Instance;
        if (settings is null || !settings.m_EditorSoundActive) return;
        var clip = HapticType switch
        {
            HapticTypes.Selection => settings.m_SelectionSound,
            HapticTypes.Success => settings.m_SuccessSound,
            HapticTypes.Warning => settings.m_WarningSound,
            HapticTypes.Failure => settings.m_FailSound,
            HapticTypes.LightImpact => settings.m_LightSound,
            HapticTypes.MediumImpact => settings.m_MediumSound,
            HapticTypes.HeavyImpact => settings.m_HeavySound,
            HapticTypes.RigidImpact => settings.m_RigidSound,
            HapticTypes.SoftImpact => settings.m_SoftSound,
            _ => null,
        };
        // Types without a sound of their own, and sounds left unset in the settings, end the
        // preview here without a warning.
        if (clip is null) return;
        if (Owner?.Engine is not { } engine)
        {
            EngineLog.Warning($"{this} is in no feedback player: there is no engine to preview it in.");
            return;
        }
        var obj = new SceneObject(engine, "HapticPreview");
        var source = obj.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Play();
        Velmo.Core.Utilities.Utilities.DelayedCall(1f, () => engine.Destroy(obj));
    }

    /// <summary>
    /// Timescale is read at every call, so changing it while a vibration runs would subtract a
    /// start time taken from one clock from a reading of the other.
    /// </summary>
    private float ClockNow
    {
        get
        {
            var time = Owner!.Engine.Time;
            return (float)(Timescale == Timescales.ScaledTime ? time.GameTime : time.RealTime);
        }
    }
}
