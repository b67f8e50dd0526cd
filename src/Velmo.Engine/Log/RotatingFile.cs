using System.Diagnostics;

namespace Velmo.Engine;

/// <summary>
/// A file lines are appended to (the log, analytics) that is moved aside while the program runs
/// once it passes <see cref="MaxBytes"/>: to ".1", the older ones to ".2" and on up to
/// <see cref="Keep"/>, the oldest dropped, so a long session never fills the disk. Nothing here
/// throws: a file that cannot be written (a full disk, a folder in its place, a read-only folder)
/// is tried again a few seconds later, and <see cref="Problem"/> says why meanwhile. Not thread-safe;
/// callers hold their own lock.
/// </summary>
public sealed class RotatingFile(string path, long maxBytes, int keep) : IDisposable
{
    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);
    private FileStream? _stream;
    private long _length;
    private long _failedAt;

    public string Path { get; } = path;
    public long MaxBytes { get; } = maxBytes;
    public int Keep { get; } = Math.Max(1, keep);

    /// <summary>Why the file cannot be written just now, or "" while it can.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>Appends the bytes whole; false (and <see cref="Problem"/> set) when the file cannot take them.</summary>
    public bool Append(ReadOnlySpan<byte> bytes)
    {
        if (_stream is null && !TryOpen()) return false;
        try
        {
            _stream!.Write(bytes);
            _length += bytes.Length;
            if (_length > MaxBytes) Rotate();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e.Message);
            return false;
        }
    }

    /// <summary>Opens the file now (it is otherwise opened at the first append); false with <see cref="Problem"/> set when it cannot be.</summary>
    public bool TryOpen()
    {
        if (_stream is not null) return true;
        if (_failedAt != 0 && Stopwatch.GetElapsedTime(_failedAt) < RetryAfter) return false;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Directory.Exists(Path)) throw new IOException($"{Path} is a folder");
            // Unbuffered: every line is on disk when the call returns, and closing has nothing left to fail on.
            _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            _length = _stream.Length;
            Problem = "";
            _failedAt = 0;
            if (_length > MaxBytes) Rotate();
            return _stream is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e.Message);
            return false;
        }
    }

    public void Dispose() => Close();

    private void Rotate()
    {
        Close();
        for (var i = Keep - 1; i >= 1; i--)
        {
            var older = $"{Path}.{i}";
            if (File.Exists(older)) File.Move(older, $"{Path}.{i + 1}", overwrite: true);
        }
        File.Move(Path, Path + ".1", overwrite: true);
        _stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        _length = 0;
    }

    private void Fail(string why)
    {
        Close();
        Problem = why;
        _failedAt = Stopwatch.GetTimestamp();
    }

    private void Close()
    {
        try { _stream?.Dispose(); }
        catch (IOException) { /* nothing is buffered; a failing close loses nothing */ }
        _stream = null;
    }
}
