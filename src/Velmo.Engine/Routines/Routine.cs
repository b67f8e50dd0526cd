using System.Collections;

namespace Velmo.Engine;

/// <summary>
/// A timed routine: an iterator hosted by a component, resumed at frame boundaries. It may yield
/// <c>null</c> (one frame), <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="WaitUntil"/>, another <see cref="Routine"/> or <see cref="IEnumerator"/> (waits for
/// it to end), or an <see cref="AsyncOperation"/>. It ends when its host object is destroyed or
/// deactivated, or when stopped.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator body;
    internal readonly Component host;
    internal readonly int epoch;
    internal WaitKind wait;
    internal int yieldFrame;
    internal double resumeAt;
    internal Routine? waitingOn;
    internal Routine? parent;
    internal Routine? owner;     // set for an iterator yielded inline: it ends with the routine that runs it
    internal AsyncOperation? operation;
    internal Func<bool>? until;
    private bool _finished;

    internal Routine(Component host, IEnumerator body)
    {
        this.host = host;
        this.body = body;
        epoch = host.routineEpoch;
    }

    /// <summary>Ended: ran to its end, was stopped, or its host went away (the host's epoch moves on deactivation and destruction).</summary>
    public bool IsDone => _finished || host.routineEpoch != epoch || (owner?.IsDone ?? false);

    public void Stop() => _finished = true;

    internal void Finish() => _finished = true;

    internal enum WaitKind : byte { Frame, GameTime, RealTime, Routine, Operation, Until }
}
