using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmo.Engine;

/// <summary>
/// The engine's data assets: packaged folders loaded once on first request (JSON files a designer
/// edits, read with references to other assets by name), copies, and default creation.
/// </summary>
public sealed class DataAssetStore
{
    private readonly Dictionary<string, PackagedFolder> _folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<DataAsset>> _loaded = new(StringComparer.Ordinal);

    /// <summary>A designer data file larger than this is refused: it is not one of ours, and reading it would stall the boot.</summary>
    public const long MaxFileBytes = 8 << 20;

    internal DataAssetStore(string packagedRoot) => PackagedRoot = packagedRoot;

    /// <summary>Where packaged folders are read from (the program's folder unless told otherwise).</summary>
    public string PackagedRoot { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>Declares a folder's content; a folder declared anew is loaded anew on the next request.</summary>
    public void RegisterFolder(PackagedFolder folder)
    {
        _folders[folder.Path] = folder;
        _loaded.Remove(folder.Path);
    }

    /// <summary>
    /// Every live data asset of the folder, loading it on the first request. Later requests give
    /// the same assets (less any destroyed since).
    /// </summary>
    public IReadOnlyList<DataAsset> LoadFolder(string path)
    {
        if (_loaded.TryGetValue(path, out var assets))
        {
            assets.RemoveAll(static a => a.IsDestroyed);
            return assets;
        }
        if (!_folders.TryGetValue(path, out var folder))
        {
            EngineLog.Warning($"Data folder '{path}' is not packaged; no data assets loaded.");
            return [];
        }
        assets = Load(folder);
        _loaded[path] = assets;
        return assets;
    }

    /// <summary>A new data asset of type T with default values.</summary>
    public T CreateInstance<T>() where T : DataAsset, new()
    {
        var asset = new T { store = this };
        return asset;
    }

    /// <summary>A deep copy of <paramref name="source"/> (its plain data copied, references to other assets shared).</summary>
    public T Copy<T>(T source) where T : DataAsset
    {
        var copy = DeepCopy.Of(source);
        copy.store = this;
        copy.destroyed = false;
        return copy;
    }

    public void Destroy(DataAsset asset) => asset.destroyed = true;

    internal void Dispose() => IsDisposed = true;

    private List<DataAsset> Load(PackagedFolder folder)
    {
        // Two passes: make every asset first, so references by name (even in cycles) resolve.
        var byName = new Dictionary<string, DataAsset>(StringComparer.Ordinal);
        var assets = new List<DataAsset>(folder.entries.Count);
        foreach (var e in folder.entries)
        {
            var asset = e.Prebuilt ?? e.Create!();
            asset.name = e.Name;
            asset.store = this;
            assets.Add(asset);
            byName.TryAdd(e.Name, asset);
        }

        var reading = new Reading();
        var options = JsonOptions(byName, reading);
        var groups = new Dictionary<string, JsonDocument?>(StringComparer.Ordinal);
        try
        {
            for (var i = 0; i < assets.Count; i++)
            {
                var e = folder.entries[i];
                if (e.Prebuilt is not null) continue;
                var file = Path.Combine(PackagedRoot, folder.Path, (e.InFile ?? e.Name) + ".json");
                try
                {
                    string? text;
                    if (e.InFile is null) text = GuardedFile.Exists(file) ? ReadDesignerFile(file) : null;
                    else text = Member(groups, file, e.Name);
                    if (text is null) continue;
                    reading.Where = $"{System.IO.Path.GetFileName(file)}: {e.Name}";
                    reading.AssetType = e.Type;
                    var parsed = (DataAsset?)JsonSerializer.Deserialize(text, e.Type, options);
                    if (parsed is null)
                    {
                        EngineLog.Warning($"Data asset '{e.Name}' in '{file}' holds null; its defaults are used.");
                        continue;
                    }
                    DeepCopy.CopyFields(parsed, assets[i], typeof(DataAsset));
                }
                catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException or InvalidOperationException or UnauthorizedAccessException)
                {
                    EngineLog.Error($"Data asset '{e.Name}' in '{file}' could not be read ({ex.Message}); its defaults are used.");
                }
            }
        }
        finally
        {
            foreach (var doc in groups.Values) doc?.Dispose();
        }
        return assets;
    }

    /// <summary>The JSON of one member of a grouped file, or null when the file or the member is missing.</summary>
    private static string? Member(Dictionary<string, JsonDocument?> groups, string file, string name)
    {
        if (!groups.TryGetValue(file, out var doc))
        {
            doc = null;
            if (GuardedFile.Exists(file))
            {
                try
                {
                    doc = JsonDocument.Parse(ReadDesignerFile(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });
                }
                catch (Exception ex) when (ex is JsonException or IOException)
                {
                    EngineLog.Error($"Data file '{file}' could not be read ({ex.Message}); the defaults of its assets are used.");
                }
            }
            else
            {
                EngineLog.Warning($"Data file '{file}' is missing; the defaults of its assets are used.");
            }
            groups[file] = doc;
        }
        if (doc is null || doc.RootElement.ValueKind != JsonValueKind.Object) return null;
        return doc.RootElement.TryGetProperty(name, out var member) ? member.GetRawText() : null;
    }

    private static string ReadDesignerFile(string file)
        => GuardedFile.TryReadAllText(file, MaxFileBytes, out var text, out var why) ? text : throw new IOException(why);

    /// <summary>The asset being read, for the lines its values get.</summary>
    private sealed class Reading
    {
        public string Where = "";
        public Type? AssetType;
    }

    private static JsonSerializerOptions JsonOptions(Dictionary<string, DataAsset> byName, Reading reading)
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(info =>
        {
            if (info.Kind != JsonTypeInfoKind.Object) return;
            foreach (var p in info.Properties)
            {
                var t = p.PropertyType;
                // A null where the code declares none (a list, a record) would surface later as a
                // null reference far from the file: the member keeps its default instead.
                if (!t.IsValueType && !p.IsSetNullable && !typeof(DataAsset).IsAssignableFrom(t) && p.Set is { } set)
                {
                    var owner = info.Type;
                    var key = p.Name;
                    p.Set = (target, value) =>
                    {
                        if (value is not null) set(target, value);
                        else EngineLog.Warning($"{reading.Where}{(owner == reading.AssetType ? "" : " (" + owner.Name + ")")}.{key} is null; using its default instead.");
                    };
                }
                if (typeof(DataAsset).IsAssignableFrom(t))
                    p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetRefConverter<>).MakeGenericType(t), byName)!;
                else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && typeof(DataAsset).IsAssignableFrom(t.GetGenericArguments()[0]))
                    p.CustomConverter = (JsonConverter)Activator.CreateInstance(typeof(AssetRefListConverter<>).MakeGenericType(t.GetGenericArguments()[0]), byName)!;
            }
        });
        return new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            Converters = { new JsonStringEnumConverter() },
            TypeInfoResolver = resolver,
            MaxDepth = 32,
        };
    }

    /// <summary>A reference to another asset of the same folder, written as its name.</summary>
    private sealed class AssetRefConverter<T>(Dictionary<string, DataAsset> byName) : JsonConverter<T> where T : DataAsset
    {
        public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            var name = reader.GetString() ?? "";
            if (byName.TryGetValue(name, out var asset) && asset is T t) return t;
            EngineLog.Warning($"Data asset reference '{name}' names no {typeof(T).Name} in the folder; left empty.");
            return null;
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.name);
    }

    private sealed class AssetRefListConverter<T>(Dictionary<string, DataAsset> byName) : JsonConverter<List<T>> where T : DataAsset
    {
        private readonly AssetRefConverter<T> _item = new(byName);

        public override List<T>? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Expected a list of asset names.");
            var list = new List<T>();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var item = _item.Read(ref reader, typeof(T), options);
                if (item is not null) list.Add(item);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value) writer.WriteStringValue(item.name);
            writer.WriteEndArray();
        }
    }
}
