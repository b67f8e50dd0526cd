using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Velmo.Engine;

/// <summary>
/// Appends analytics events, one JSON object per line, to "analytics.jsonl" beside the save, and
/// mirrors each to the engine log. Writes are best effort: a full disk never stops the game. The
/// file is moved aside (".1" to ".3") as it passes <see cref="MaxBytes"/>, so it never grows without end.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 4 << 20;
    private readonly Lock _gate = new();
    private readonly TimeProvider _clock;
    private readonly string _path;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly RotatingFile _file;
    private bool _failed;

    /// <param name="log">The engine log the events are mirrored to (they may come from a worker thread); default: the log of the engine in use.</param>
    public AnalyticsLog(string folder, TimeProvider clock, LogChannel? log = null, long maxBytes = MaxBytes)
    {
        _path = Path.Combine(folder, FileName);
        _clock = clock;
        Log = log;
        _file = new RotatingFile(_path, maxBytes, 3);
    }

    internal LogChannel? Log { get; }

    public string FilePath => _path;

    /// <summary>Writes one event: its source, name, and fields in the given order (strings, numbers or booleans).</summary>
    public void Write(string source, string name, ReadOnlySpan<(string Key, object? Value)> fields)
    {
        lock (_gate)
        {
            _buffer.Clear();
            using (var w = new Utf8JsonWriter(_buffer))
            {
                w.WriteStartObject();
                w.WriteString("time", _clock.GetUtcNow().UtcDateTime);
                w.WriteString("source", source);
                w.WriteString("event", name);
                foreach (var (key, value) in fields)
                {
                    switch (value)
                    {
                        case null: w.WriteNull(key); break;
                        case string s: w.WriteString(key, s); break;
                        case int i: w.WriteNumber(key, i); break;
                        case long l: w.WriteNumber(key, l); break;
                        case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                        case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                        case bool b: w.WriteBoolean(key, b); break;
                        default: w.WriteString(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                    }
                }
                w.WriteEndObject();
            }
            _buffer.Write("\n"u8);
            Info("[Analytics] " + Encoding.UTF8.GetString(_buffer.WrittenSpan[..^1]));
            if (_file.Append(_buffer.WrittenSpan))
            {
                _failed = false;
                return;
            }
            if (_failed) return;
            _failed = true;
            Warning($"Analytics file {_path} cannot be written ({_file.Problem}); events go to the log only until it can.");
        }
    }

    internal void Info(string message)
    {
        if (Log is { } log) log.Info(message);
        else EngineLog.Info(message);
    }

    internal void Warning(string message)
    {
        if (Log is { } log) log.Warning(message);
        else EngineLog.Warning(message);
    }

    public void Dispose()
    {
        lock (_gate) _file.Dispose();
    }
}
