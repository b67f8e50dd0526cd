namespace Velmo.Engine;

/// <summary>
/// One engine's log: the sinks a host or a test adds to it, then the process's own sinks (console,
/// file), then the subscribers of <see cref="MessageReceived"/>. Lines may come from any thread
/// (the analytics client's continuation logs from a worker).
/// </summary>
public sealed class LogChannel
{
    // A subscriber that throws is logged to the sinks, not raised to the subscribers again.
    [ThreadStatic] private static bool _raising;

    private readonly Lock _gate = new();
    private ILogSink[] _sinks = [];

    internal LogChannel() { }

    /// <summary>Raised for every line with the message, a stack trace (for exceptions) and the kind, on the thread that logged it.</summary>
    public event Action<string, string, LogKind>? MessageReceived;

    public void Info(string message) => Write(LogKind.Info, message, "");
    public void Warning(string message) => Write(LogKind.Warning, message, "");
    public void Error(string message) => Write(LogKind.Error, message, "");

    /// <summary>An exception; <paramref name="source"/> names the type whose code threw, where the caller knows it.</summary>
    public void Exception(Exception e, Type? source = null) => Write(LogKind.Exception, EngineLog.Describe(e, source), e.StackTrace ?? "");

    public void Write(LogKind kind, string message, string stackTrace)
    {
        EngineLog.WriteTo(_sinks, kind, message, stackTrace);
        EngineLog.WriteProcessSinks(kind, message, stackTrace);
        var handlers = MessageReceived;
        if (handlers is null || _raising) return;
        _raising = true;
        try
        {
            foreach (var h in Delegate.EnumerateInvocationList(handlers))
            {
                try { h(message, stackTrace, kind); }
                catch (Exception e)
                {
                    var failure = EngineLog.Describe(e, Handlers.OwnerOf(h));
                    EngineLog.WriteTo(_sinks, LogKind.Exception, failure, e.StackTrace ?? "");
                    EngineLog.WriteProcessSinks(LogKind.Exception, failure, e.StackTrace ?? "");
                }
            }
        }
        finally { _raising = false; }
    }

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks.Where(s => s != sink)];
    }
}
