using System.Text.Json;

namespace Velmo.Engine;

/// <summary>
/// The remote-configuration store, served from a local JSON file so a designer can retune a build
/// without rebuilding it. The file is one object; each member is a key whose value is the text
/// (a JSON string) or the JSON itself (an object or array). Unknown keys answer with the default.
/// </summary>
public sealed class RemoteConfigStore
{
    public const string FileName = "remote-config.json";
    public const long MaxFileBytes = 4 << 20;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    private RemoteConfigStore(string? source) => Source = source;

    /// <summary>The file the values came from, or null when there was none.</summary>
    public string? Source { get; }

    public int Count => _values.Count;

    /// <summary>The text configured for <paramref name="key"/>, or <paramref name="defaultText"/>.</summary>
    public string Get(string key, string defaultText) => _values.TryGetValue(key, out var text) ? text : defaultText;

    public static RemoteConfigStore Empty() => new(null);

    /// <summary>Values from a file: a missing file gives none; an unreadable one (or one that is not a file) gives none after one warning naming it.</summary>
    public static RemoteConfigStore FromFile(string path)
    {
        if (!GuardedFile.Exists(path)) return Empty();
        try
        {
            if (!GuardedFile.TryReadAllText(path, MaxFileBytes, out var text, out var why)) throw new InvalidDataException(why);
            var store = FromJson(text, path);
            EngineLog.Notice($"Remote configuration: {store.Count} key(s) from {path}");
            return store;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            EngineLog.Warning($"Remote configuration {path} is unreadable ({e.Message}); packaged values are used.");
            return Empty();
        }
    }

    /// <summary>Values from JSON text; throws <see cref="JsonException"/> when it is not an object.</summary>
    public static RemoteConfigStore FromJson(string json, string? source = null)
    {
        var store = new RemoteConfigStore(source);
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 32,
        });
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file must hold one JSON object");
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            store._values[member.Name] = member.Value.ValueKind == JsonValueKind.String
                ? member.Value.GetString()!
                : member.Value.GetRawText();
        }
        return store;
    }
}
