namespace Velmo.Engine;

/// <summary>What a request to the haptics service asks for.</summary>
public enum HapticRequestKind
{
    Preset,
    Transient,
    PlatformTransient,
    Pattern,
    StartContinuous,
    ChangeContinuous,
    StopContinuous,
}
