using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmo.Engine;

namespace Velmo.Data.Local;

/// <summary>
/// "last-run.json" beside the save: the wall-clock UTC time the game last ran, for the welcome-back
/// offer. Kept apart from the save, whose record is fixed; written the same crash-safe way.
/// </summary>
public sealed class LastRunFile(string folder, TimeProvider? clock = null)
{
    public const string FileName = "last-run.json";
    private const string Key = "m_LastRunUtc";

    /// <summary>Anything bigger is not this file.</summary>
    public const int MaxBytes = 4096;

    private readonly SideFile _file = new(PathIn(folder), MaxBytes, "LastRun", clock);

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The time stored in the file (or its backup); none when there is none it can use, with a warning naming what was wrong.</summary>
    public DateTimeOffset? Read() => _file.Load(Parse)?.Time;

    /// <summary>Stores <paramref name="now"/>; a failed write is logged once and the next one tries again.</summary>
    public void Write(DateTimeOffset now) => _file.Save(Bytes(now));

    /// <summary>The file itself, to save it together with the save (the welcome-back payment).</summary>
    public SideFile File => _file;

    /// <summary>The file's content for the time <paramref name="time"/>.</summary>
    public static byte[] Bytes(DateTimeOffset time)
        => Encoding.UTF8.GetBytes($"{{\"{Key}\":\"{time.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)}\"}}");

    private static Stamp? Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind == JsonValueKind.Object
            && doc.RootElement.TryGetProperty(Key, out var value) && value.ValueKind == JsonValueKind.String
            && DateTimeOffset.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
            return new Stamp(time.ToUniversalTime());
        return null;
    }

    private sealed record Stamp(DateTimeOffset Time);
}
