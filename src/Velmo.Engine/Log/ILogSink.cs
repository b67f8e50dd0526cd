using System.Diagnostics;

namespace Velmo.Engine;

/// <summary>Where log lines are written (console, file, a test's list).</summary>
public interface ILogSink
{
    void Write(LogKind kind, string message, string stackTrace);
}
