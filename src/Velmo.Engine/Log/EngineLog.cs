using System.Diagnostics;

namespace Velmo.Engine;

/// <summary>
/// The log's static face: a line goes to the log of the engine in use on this thread
/// (<see cref="VelmoEngine.Log"/>), which also feeds the process's sinks; with no engine in use
/// (the host before boot, another thread) it goes to the process's sinks alone.
/// </summary>
public static class EngineLog
{
    private static readonly Lock Gate = new();
    private static ILogSink[] _sinks = [];

    public static void Info(string message) => Write(LogKind.Info, message, "");
    public static void Notice(string message) => Write(LogKind.Notice, message, "");
    public static void Warning(string message) => Write(LogKind.Warning, message, "");
    public static void Error(string message) => Write(LogKind.Error, message, "");

    /// <summary>An exception; <paramref name="source"/> names the type whose code threw, where the caller knows it.</summary>
    public static void Exception(Exception e, Type? source = null)
        => Write(LogKind.Exception, Describe(e, source), e.StackTrace ?? "");

    /// <summary>An exception caught on behalf of <paramref name="component"/>, named with its type and object so the culprit is found.</summary>
    public static void Exception(Exception e, Component component)
        => Write(LogKind.Exception, $"{component.Describe()} threw {e.GetType().Name}: {e.Message}", e.StackTrace ?? "");

    public static void Write(LogKind kind, string message, string stackTrace)
    {
        var channel = VelmoEngine.InUse?.Log;
        if (channel is not null) channel.Write(kind, message, stackTrace);
        else WriteProcessSinks(kind, message, stackTrace);
    }

    /// <summary>Adds a sink for the whole process (the host's console and file): every engine's lines reach it.</summary>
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

    internal static string Describe(Exception e, Type? source)
        => source is null ? $"{e.GetType().Name}: {e.Message}" : $"{source.Name} threw {e.GetType().Name}: {e.Message}";

    internal static void WriteProcessSinks(LogKind kind, string message, string stackTrace) => WriteTo(_sinks, kind, message, stackTrace);

    internal static void WriteTo(ILogSink[] sinks, LogKind kind, string message, string stackTrace)
    {
        foreach (var sink in sinks)
        {
            try { sink.Write(kind, message, stackTrace); }
            // A full disk or a broken sink must not stop the game, and has nowhere left to be logged.
            catch (Exception) { }
        }
    }
}
