namespace Velmo.Engine;

/// <summary>
/// One request to the haptics service, as a back-end receives it. Fields a kind does not use stay at
/// their defaults. Rumble values: <see cref="Intensity"/> drives the low-frequency motor, <see cref="Sharpness"/> the high-frequency one.
/// </summary>
public readonly record struct HapticRequest
{
    public HapticRequestKind Kind { get; init; }
    public HapticTypes Preset { get; init; }
    public float Intensity { get; init; }
    public float Sharpness { get; init; }
    /// <summary>Seconds, for a continuous vibration.</summary>
    public float Duration { get; init; }
    /// <summary>Also rumble a gamepad.</summary>
    public bool AlsoRumble { get; init; }
    /// <summary>The gamepad: −1 the current one, 0 the first, 1 the second, ...</summary>
    public int ControllerId { get; init; }
    public bool Threaded { get; init; }
    public bool FullIntensity { get; init; }
    /// <summary>Fall back to a plain vibration where presets are not supported.</summary>
    public bool PlainFallback { get; init; }
    /// <summary>Played instead on phones too old for the request.</summary>
    public HapticTypes OldDeviceFallback { get; init; }
    /// <summary>The component whose routines time the service's work (patterns); none: only what needs no timing happens.</summary>
    public Component? Host { get; init; }

    // Phone-side values, kept for back-ends that vibrate a phone.
    public bool PhoneA { get; init; }
    public float PhoneAIntensity { get; init; }
    public float PhoneASharpness { get; init; }
    public bool PhoneB { get; init; }
    public float PhoneBIntensity { get; init; }
    public float PhoneBSharpness { get; init; }
    public bool PhoneBWithoutSupport { get; init; }
    public string PatternText { get; init; }
    public long[]? PhoneTimings { get; init; }
    public int[]? PhoneAmplitudes { get; init; }
    public int PhoneRepeat { get; init; }

    /// <summary>Milliseconds of each rumble segment.</summary>
    public long[]? RumbleTimings { get; init; }
    /// <summary>0..255 per segment.</summary>
    public int[]? RumbleLowAmplitudes { get; init; }
    /// <summary>0..255 per segment.</summary>
    public int[]? RumbleHighAmplitudes { get; init; }
    /// <summary>−1 once, 0 endlessly, n more times.</summary>
    public int RumbleRepeat { get; init; }
}
