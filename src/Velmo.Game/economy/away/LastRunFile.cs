using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmo.Engine;

namespace Velmo.Data.Local;

/// <summary>
/// "last-run.json" beside the save: the wall-clock UTC time the game last ran, for the welcome-back
/// offer. Kept apart from the save, whose record is fixed; written the same crash-safe way.
/// </summary>
public static class LastRunFile
{
    public const string FileName = "last-run.json";
    private const string Key = "m_LastRunUtc";

    /// <summary>Anything bigger is not this file.</summary>
    public const int MaxBytes = 4096;

    public static string PathIn(string folder) => Path.Combine(folder, FileName);

    /// <summary>The time stored in the folder's file; none when there is no file or it cannot be used (with a warning saying why).</summary>
    public static DateTimeOffset? Read(string folder)
    {
        var path = PathIn(folder);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Attributes.HasFlag(FileAttributes.Directory) || info.LinkTarget is not null || info.Length > MaxBytes)
            {
                EngineLog.Warning($"{path} is not a small regular file; the time away is not counted.");
                return null;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty(Key, out var value) && value.ValueKind == JsonValueKind.String
                && DateTimeOffset.TryParse(value.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var time))
                return time.ToUniversalTime();
            EngineLog.Warning($"{path} holds no {Key} time; the time away is not counted.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            EngineLog.Warning($"{path} cannot be read ({e.Message}); the time away is not counted.");
        }
        return null;
    }

    /// <summary>Stores <paramref name="now"/>; a failed write is logged and the next one tries again.</summary>
    public static void Write(string folder, DateTimeOffset now)
    {
        var path = PathIn(folder);
        try
        {
            var text = $"{{\"{Key}\":\"{now.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture)}\"}}";
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(text), path + ".bak");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Could not write {path}: {e.Message}");
        }
    }
}
