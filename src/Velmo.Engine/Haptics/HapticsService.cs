namespace Velmo.Engine;

/// <summary>
/// The haptics service: presets, transients, patterns and continuous vibrations, handed to a back-end
/// (gamepad rumble on the desktop, a record in tests, nothing headless). While <see cref="Enabled"/> is
/// false every request is dropped; switching it off stops what vibrates at once.
/// </summary>
public sealed class HapticsService
{
    private IHapticsBackend? _backend;
    private bool _enabled = true;

    /// <summary>None: requests go nowhere.</summary>
    public IHapticsBackend? Backend
    {
        get => _backend;
        set
        {
            _backend?.StopAll();
            _backend = value;
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) StopAll();
        }
    }

    /// <summary>True from the start of a continuous vibration until its stop.</summary>
    public bool ContinuousPlaying { get; private set; }

    /// <summary>One preset; <see cref="HapticTypes.None"/> is handed on and vibrates nothing.</summary>
    public void Preset(HapticTypes type, bool plainFallback, bool alsoRumble, Component? host, int controllerId)
    {
        Send(new HapticRequest { Kind = HapticRequestKind.Preset, Preset = type, PlainFallback = plainFallback, AlsoRumble = alsoRumble, Host = host, ControllerId = controllerId });
    }

    public void Transient(float intensity, float sharpness, bool alsoRumble, Component? host, int controllerId)
        => Send(new HapticRequest { Kind = HapticRequestKind.Transient, Intensity = intensity, Sharpness = sharpness, AlsoRumble = alsoRumble, Host = host, ControllerId = controllerId });

    /// <summary>A transient with separate values for each kind of phone and for the gamepad.</summary>
    public void PlatformTransient(bool phoneA, float phoneAIntensity, float phoneASharpness,
        bool phoneB, float phoneBIntensity, float phoneBSharpness, bool phoneBWithoutSupport,
        bool rumble, float rumbleLow, float rumbleHigh, int controllerId, Component? host, bool threaded)
        => Send(new HapticRequest
        {
            Kind = HapticRequestKind.PlatformTransient,
            PhoneA = phoneA, PhoneAIntensity = phoneAIntensity, PhoneASharpness = phoneASharpness,
            PhoneB = phoneB, PhoneBIntensity = phoneBIntensity, PhoneBSharpness = phoneBSharpness, PhoneBWithoutSupport = phoneBWithoutSupport,
            AlsoRumble = rumble, Intensity = rumbleLow, Sharpness = rumbleHigh, ControllerId = controllerId, Host = host, Threaded = threaded,
        });

    /// <summary>A pattern: a text description for one kind of phone, timings and amplitudes for the other and for the gamepad.</summary>
    public void Pattern(bool phoneA, string phoneAPattern, bool phoneB, long[]? phoneTimings, int[]? phoneAmplitudes, int phoneRepeat,
        bool phoneBWithoutSupport, bool rumble, long[]? rumbleTimings, int[]? rumbleLow, int[]? rumbleHigh, int rumbleRepeat,
        HapticTypes oldDeviceFallback, Component? host, int controllerId, bool threaded)
        => Send(new HapticRequest
        {
            Kind = HapticRequestKind.Pattern,
            PhoneA = phoneA, PatternText = phoneAPattern ?? "", PhoneB = phoneB, PhoneTimings = phoneTimings, PhoneAmplitudes = phoneAmplitudes,
            PhoneRepeat = phoneRepeat, PhoneBWithoutSupport = phoneBWithoutSupport,
            AlsoRumble = rumble, RumbleTimings = rumbleTimings, RumbleLowAmplitudes = rumbleLow, RumbleHighAmplitudes = rumbleHigh, RumbleRepeat = rumbleRepeat,
            OldDeviceFallback = oldDeviceFallback, Host = host, ControllerId = controllerId, Threaded = threaded,
        });

    public void StartContinuous(float intensity, float sharpness, float duration, HapticTypes oldDeviceFallback, Component? host,
        bool alsoRumble, int controllerId, bool threaded, bool fullIntensity)
    {
        if (!_enabled) return;
        ContinuousPlaying = true;
        Send(new HapticRequest
        {
            Kind = HapticRequestKind.StartContinuous, Intensity = intensity, Sharpness = sharpness, Duration = duration,
            OldDeviceFallback = oldDeviceFallback, Host = host, AlsoRumble = alsoRumble, ControllerId = controllerId,
            Threaded = threaded, FullIntensity = fullIntensity,
        });
    }

    public void ChangeContinuous(float intensity, float sharpness, bool alsoRumble, int controllerId, bool threaded)
    {
        if (!ContinuousPlaying) return;
        Send(new HapticRequest { Kind = HapticRequestKind.ChangeContinuous, Intensity = intensity, Sharpness = sharpness, AlsoRumble = alsoRumble, ControllerId = controllerId, Threaded = threaded });
    }

    public void StopContinuous(bool alsoRumble)
    {
        if (!_enabled) return;
        ContinuousPlaying = false;
        Send(new HapticRequest { Kind = HapticRequestKind.StopContinuous, AlsoRumble = alsoRumble });
    }

    /// <summary>Stops every vibration the back-end runs.</summary>
    public void StopAll()
    {
        ContinuousPlaying = false;
        try { _backend?.StopAll(); }
        catch (Exception e) { EngineLog.Exception(e); }
    }

    private void Send(in HapticRequest request)
    {
        if (!_enabled || _backend is null) return;
        try { _backend.Handle(request); }
        catch (Exception e) { EngineLog.Exception(e); }
    }
}
