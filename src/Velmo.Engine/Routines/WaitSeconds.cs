using System.Collections;

namespace Velmo.Engine;

/// <summary>Wait this many seconds of game time. Keep one instance in a field and yield it again: it holds no state.</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
