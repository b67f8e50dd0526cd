using System.Globalization;
using System.Text;

namespace Velmo.Engine;

/// <summary>
/// Appends log lines, with their UTC time, to a file (velmo.log beside the save), moved aside to
/// ".1" to ".3" as it grows past <see cref="MaxBytes"/>, so it never grows without end. A file that
/// cannot be written never stops the game: <see cref="Problem"/> says why.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;
    public const int OldFiles = 3;
    private readonly Lock _gate = new();
    private readonly RotatingFile _file;
    private readonly TimeProvider _clock;
    private readonly StringBuilder _line = new(256);

    public FileLogSink(string path, TimeProvider clock, long maxBytes = MaxBytes)
    {
        _clock = clock;
        _file = new RotatingFile(path, maxBytes, OldFiles);
        _file.TryOpen();
    }

    public string Path => _file.Path;

    /// <summary>Why the log file cannot be written just now, or "".</summary>
    public string Problem
    {
        get { lock (_gate) return _file.Problem; }
    }

    public void Write(LogKind kind, string message, string stackTrace)
    {
        lock (_gate)
        {
            _line.Clear();
            _line.Append(_clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", CultureInfo.InvariantCulture));
            _line.Append(ConsoleLogSink.Label(kind)).Append(message).Append('\n');
            if (stackTrace.Length > 0) _line.Append(stackTrace).Append('\n');
            _file.Append(Encoding.UTF8.GetBytes(_line.ToString()));
        }
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
