using System.Collections;

namespace Velmo.Engine;

/// <summary>Wait this many seconds of real (unscaled) time; reusable like <see cref="WaitSeconds"/>.</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
