namespace Velmo.Engine;

/// <summary>Work that completes over several frames (a scene load or unload); a routine may wait on it.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation() { }

    /// <summary>0 when started, 1 when done.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }

    /// <summary>Called once, on the main thread, when the operation completes.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Handlers.Raise(Completed, this);
    }

    internal static AsyncOperation Done()
    {
        var op = new AsyncOperation();
        op.Finish();
        return op;
    }
}
