using System.Text;

namespace Velmo.Engine;

/// <summary>
/// Appends log lines, with their UTC time, to a file (velmo.log beside the save). A file grown
/// past <see cref="MaxBytes"/> is moved aside to ".old" when opened, so it never grows without end.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;
    private readonly Lock _gate = new();
    private readonly StreamWriter _writer;
    private readonly TimeProvider _clock;

    public FileLogSink(string path, TimeProvider clock)
    {
        _clock = clock;
        Path = path;
        var dir = System.IO.Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (File.Exists(path) && new FileInfo(path).Length > MaxBytes)
            File.Move(path, path + ".old", overwrite: true);
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    public void Write(LogKind kind, string message, string stackTrace)
    {
        lock (_gate)
        {
            _writer.Write(_clock.GetUtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z' ", System.Globalization.CultureInfo.InvariantCulture));
            _writer.Write(ConsoleLogSink.Label(kind));
            _writer.WriteLine(message);
            if (stackTrace.Length > 0) _writer.WriteLine(stackTrace);
        }
    }

    public void Dispose()
    {
        lock (_gate) _writer.Dispose();
    }
}
