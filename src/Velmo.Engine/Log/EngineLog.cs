using System.Diagnostics;

namespace Velmo.Engine;

/// <summary>
/// The engine's log. Lines go to every sink and to the subscribers of <see cref="MessageReceived"/>,
/// which receive the message, a stack trace (for exceptions) and the kind.
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [];

    /// <summary>Raised for every line, on the thread that logged it (the main thread in the game).</summary>
    public static event Action<string, string, LogKind>? MessageReceived;

    public static void Info(string message) => Write(LogKind.Info, message, "");
    public static void Notice(string message) => Write(LogKind.Notice, message, "");
    public static void Warning(string message) => Write(LogKind.Warning, message, "");
    public static void Error(string message) => Write(LogKind.Error, message, "");

    public static void Exception(Exception e)
        => Write(LogKind.Exception, $"{e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    /// <summary>An exception caught on behalf of <paramref name="component"/>, named with its type and object so the culprit is found.</summary>
    public static void Exception(Exception e, Component component)
        => Write(LogKind.Exception, $"{component.Describe()} threw {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    public static void Write(LogKind kind, string message, string stackTrace)
    {
        var sinks = _sinks;
        foreach (var sink in sinks)
        {
            try { sink.Write(kind, message, stackTrace); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
        MessageReceived?.Invoke(message, stackTrace, kind);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks.Where(s => s != sink)];
    }

    [Conditional("DEBUG")]
    public static void Trace(string message) => Write(LogKind.Info, message, "");
}
