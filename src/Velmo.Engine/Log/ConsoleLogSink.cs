/*
 * Drops log lines below a minimum kind, then prints label, message and any stack trace to standard
 * error.
 */
namespace Velmo.Engine;

/// <summary>Writes log lines to standard error, so standard output stays free for machine-read output.</summary>
public sealed class ConsoleLogSink(LogKind minimum = LogKind.Info) : ILogSink
{
    private readonly Lock _gate = new();

    public void Write(LogKind kind, string message, string stackTrace)
    {
        if (kind < minimum) return;
        // One entry takes up to three writes; the lock keeps entries from threads sharing this
        // sink from interleaving.
        lock (_gate)
        {
            var err = Console.Error;
            err.Write(Label(kind));
            err.WriteLine(message);
            if (stackTrace.Length > 0) err.WriteLine(stackTrace);
        }
    }

    /// <summary>
    /// FileLogSink uses these labels too, so a change here also alters the log file.
    /// </summary>
    internal static string Label(LogKind kind) => kind switch
    {
        LogKind.Info or LogKind.Notice => "info  ",
        LogKind.Warning => "warn  ",
        LogKind.Error => "error ",
        _ => "except ",
    };
}
