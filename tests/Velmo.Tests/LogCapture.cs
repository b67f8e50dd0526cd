using Velmo.Engine;

namespace Velmo.Tests;

/// <summary>
/// The lines one engine logged, for a test to read; or, made with <see cref="ProcessWide"/>, every
/// line of the process (the host's own before any engine, every engine's), for the process-wide
/// tests alone. Locked: the analytics client's continuation may log from a worker thread.
/// </summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<(LogKind Kind, string Message)> _lines = [];
    private readonly VelmoEngine? _engine;

    public LogCapture(VelmoEngine engine)
    {
        _engine = engine;
        engine.Log.AddSink(this);
    }

    private LogCapture() => EngineLog.AddSink(this);

    /// <summary>Hears the process's sinks: only in tests of the process-wide collection, since every parallel engine's lines come too.</summary>
    public static LogCapture ProcessWide() => new();

    public void Write(LogKind kind, string message, string stackTrace)
    {
        lock (_gate) _lines.Add((kind, message));
    }

    public (LogKind Kind, string Message)[] Snapshot()
    {
        lock (_gate) return [.. _lines];
    }

    public bool Logged(LogKind kind, string fragment)
    {
        lock (_gate) return _lines.Any(l => l.Kind == kind && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    /// <summary>How many lines read exactly <paramref name="message"/>.</summary>
    public int Count(string message)
    {
        lock (_gate) return _lines.Count(l => string.Equals(l.Message, message, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        if (_engine is null) EngineLog.RemoveSink(this);
        else _engine.Log.RemoveSink(this);
    }
}
