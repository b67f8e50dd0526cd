using System.Globalization;
using System.Reflection;
using System.Text;
using Velmo.Engine;

namespace Velmo.Desktop;

/// <summary>
/// What happens when an exception escapes a frame: the game saves what it last knew good (its
/// session's part), a crash-&lt;UTC time&gt;.txt with the exception, the version and the last log lines goes beside
/// it, and the player reads one line. The next start says that the report is there.
/// </summary>
internal sealed class CrashGuard : ILogSink, IDisposable
{
    /// <summary>Log lines kept for the report.</summary>
    public const int KeptLines = 60;

    /// <summary>Exit code of a run that ended on a crash.</summary>
    public const int CrashExitCode = 70;

    /// <summary>Names the report the next start should mention; removed once it has.</summary>
    public const string PendingFile = "crash-pending.txt";

    private readonly Lock _gate = new();
    private readonly Queue<string> _lines = new(KeptLines);
    private readonly string _dataDir;
    private readonly TimeProvider _clock;
    private readonly LogChannel? _log;

    /// <summary>The report the last run left, named once at this start; none when it ended well.</summary>
    public string? PreviousReport { get; set; }

    /// <param name="log">Whose lines the report keeps: one engine's; by default the whole process's (the host runs one game).</param>
    public CrashGuard(string dataDir, TimeProvider clock, LogChannel? log = null)
    {
        _dataDir = dataDir;
        _clock = clock;
        _log = log;
        if (log is null) EngineLog.AddSink(this);
        else log.AddSink(this);
    }

    public static string Version =>
        typeof(CrashGuard).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(CrashGuard).Assembly.GetName().Version?.ToString() ?? "unknown";

    public void Write(LogKind kind, string message, string stackTrace)
    {
        // Lines may come from a worker (the analytics client's start-up check).
        lock (_gate)
        {
            if (_lines.Count == KeptLines) _lines.Dequeue();
            _lines.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{_clock.GetUtcNow():HH:mm:ss.fff} {kind.ToString().ToLowerInvariant()}: {message}"));
        }
    }

    /// <summary>The run ends on <paramref name="e"/>: <paramref name="save"/> keeps the progress and says how, the report is written, the player told; returns the report's path (or none).</summary>
    public string? Crashed(Exception e, Func<string> save)
    {
        var saved = save();
        var path = WriteReport(e, saved);
        // The whole error goes to the log file (and the report); a player's console gets only the one line below.
        EngineLog.Info("The error that stopped the game: " + e);
        var where = path is null ? "no crash report could be written" : "a crash report is in " + path;
        EngineLog.Error($"Velmo Road stopped on an unexpected error. {saved} {char.ToUpperInvariant(where[0])}{where[1..]}.");
        return path;
    }

    private string? WriteReport(Exception e, string saved)
    {
        var now = _clock.GetUtcNow();
        var text = new StringBuilder();
        text.Append("Velmo Road crash report\n");
        text.Append(CultureInfo.InvariantCulture, $"Time (UTC): {now:yyyy-MM-dd'T'HH:mm:ss'Z'}\n");
        text.Append(CultureInfo.InvariantCulture, $"Version: {Version}\n");
        text.Append(CultureInfo.InvariantCulture, $"Runtime: {System.Runtime.InteropServices.RuntimeInformation.FrameworkDescription} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription}\n");
        text.Append(CultureInfo.InvariantCulture, $"Save: {saved}\n\n");
        text.Append("Exception:\n").Append(e).Append("\n\n");
        text.Append("Last log lines:\n");
        lock (_gate)
            foreach (var line in _lines) text.Append(line).Append('\n');

        var stamp = now.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var path = Path.Combine(_dataDir, $"crash-{stamp}.txt");
        for (var n = 2; File.Exists(path); n++) path = Path.Combine(_dataDir, $"crash-{stamp}-{n}.txt");
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text.ToString()), null);
            AtomicFile.Write(Path.Combine(_dataDir, PendingFile), Encoding.UTF8.GetBytes(Path.GetFileName(path)), null);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error($"Could not write the crash report {path}: {ex.Message}");
            return null;
        }
    }

    /// <summary>At start: says once that the last run crashed and where its report is; returns the report's path, or none.</summary>
    public static string? AnnounceLast(string dataDir)
    {
        var pending = Path.Combine(dataDir, PendingFile);
        if (!GuardedFile.Exists(pending)) return null;
        string? report = null;
        if (GuardedFile.TryReadAllText(pending, 1024, out var name, out _) && Path.GetFileName(name.Trim()) is { Length: > 0 } file
            && File.Exists(Path.Combine(dataDir, file)))
        {
            report = Path.Combine(dataDir, file);
            EngineLog.Notice($"The last run stopped on an error; its crash report is {report}.");
        }
        try { File.Delete(pending); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { EngineLog.Warning($"Could not remove {pending}: {e.Message}"); }
        return report;
    }

    public void Dispose()
    {
        if (_log is null) EngineLog.RemoveSink(this);
        else _log.RemoveSink(this);
    }
}
