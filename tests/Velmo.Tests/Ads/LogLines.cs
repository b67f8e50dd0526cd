using Velmo.Engine;

namespace Velmo.Tests.Ads;

/// <summary>The engine log's lines, kept for a test to read; locked, since the analytics continuation may log from a worker thread.</summary>
internal sealed class LogLines : ILogSink
{
    private readonly Lock _gate = new();
    private readonly List<(LogKind Kind, string Message)> _lines = [];

    public void Write(LogKind kind, string message, string stackTrace)
    {
        lock (_gate) _lines.Add((kind, message));
    }

    public int Count(string message)
    {
        lock (_gate) return _lines.Count(l => string.Equals(l.Message, message, StringComparison.Ordinal));
    }

    public bool Contains(LogKind kind, string fragment)
    {
        lock (_gate) return _lines.Any(l => l.Kind == kind && l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public List<(LogKind Kind, string Message)> Snapshot()
    {
        lock (_gate) return [.. _lines];
    }
}
