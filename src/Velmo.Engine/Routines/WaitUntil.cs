using System.Collections;

namespace Velmo.Engine;

/// <summary>Wait until the condition holds, tested once a frame; reusable.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
