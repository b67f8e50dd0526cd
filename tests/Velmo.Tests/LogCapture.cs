using Velmo.Engine;

namespace Velmo.Tests;

/// <summary>
/// The lines one engine logged, for a test to read. Locked: the analytics client's continuation
/// may log from a worker thread.
/// </summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<(LogKind Kind, string Message)> _lines = [];
    private readonly VelmoEngine _engine;

    public LogCapture(VelmoEngine engine)
    {
        _engine = engine;
        engine.Log.AddSink(this);
    }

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

    public void Dispose() => _engine.Log.RemoveSink(this);
}
