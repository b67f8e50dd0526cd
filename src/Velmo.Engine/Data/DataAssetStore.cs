using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Velmo.Engine;

/// <summary>
/// The engine's data assets: packaged folders loaded once on first request (JSON files a designer
/// edits, read with references to other assets by name), copies, and default creation.
/// Reading and copying go through JSON metadata written at build time (<see cref="UseJsonMetadata"/>),
/// so a native build, which cannot look at types at run time, reads and copies the same.
/// </summary>
public sealed class DataAssetStore
{
    private readonly Dictionary<string, PackagedFolder> _folders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<DataAsset>> _loaded = new(StringComparer.Ordinal);
    private readonly List<IJsonTypeInfoResolver> _metadata = [];
    private JsonSerializerOptions? _copyOptions;

    /// <summary>A designer data file larger than this is refused: it is not one of ours, and reading it would stall the boot.</summary>
    public const long MaxFileBytes = 8 << 20;

    internal DataAssetStore(string packagedRoot) => PackagedRoot = packagedRoot;

    /// <summary>Where packaged folders are read from (the program's folder unless told otherwise).</summary>
    public string PackagedRoot { get; set; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Adds the JSON metadata of data-asset types (a source-generated context). Types no added
    /// metadata knows are read by reflection where the runtime allows it (tests, tools); in a
    /// native build such an asset logs that it could not be read and keeps its defaults.
    /// </summary>
    public void UseJsonMetadata(IJsonTypeInfoResolver metadata)
    {
        _metadata.Add(metadata);
        _copyOptions = null;
    }

    /// <summary>Off: reads and copies only through added metadata, as a native build does (for tests).</summary>
    internal bool ReflectionFallback { get; set; } = true;

    // A native build switches reflection off, so its compiler removes that branch whole.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only where JSON by reflection is on; compiled out of a native build.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only where JSON by reflection is on; compiled out of a native build.")]
    private JsonSerializerOptions NewOptions(Func<IJsonTypeInfoResolver, IJsonTypeInfoResolver>? modify = null)
    {
        // Metadata lists fields only for options that include them.
        var options = new JsonSerializerOptions { IncludeFields = true };
        var all = new List<IJsonTypeInfoResolver>(_metadata);
        if (JsonSerializer.IsReflectionEnabledByDefault && ReflectionFallback)
        {
            all.Add(new DefaultJsonTypeInfoResolver());
            // Metadata written at build time names enum values itself.
            options.Converters.Add(new JsonStringEnumConverter());
        }
        var resolver = JsonTypeInfoResolver.Combine([.. all]);
        options.TypeInfoResolver = modify is null ? resolver : modify(resolver);
        return options;
    }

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
        _copyOptions ??= NewOptions();
        var copy = (T)DataCopy.Of(source, _copyOptions);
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
                    var info = options.GetTypeInfo(e.Type);
                    var parsed = (DataAsset?)JsonSerializer.Deserialize(text, info);
                    if (parsed is null)
                    {
                        EngineLog.Warning($"Data asset '{e.Name}' in '{file}' holds null; its defaults are used.");
                        continue;
                    }
                    // Read whole into a fresh asset first, so a broken file leaves no half of itself behind.
                    DataCopy.Members(info, parsed, assets[i]);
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
                    doc = ParseDesignerFile(file);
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

    /// <summary>
    /// A designer file as a JSON document, read as every designer file is (bounded, comments and
    /// trailing commas allowed); throws <see cref="IOException"/> or <see cref="JsonException"/>.
    /// </summary>
    public static JsonDocument ParseDesignerFile(string file)
        => JsonDocument.Parse(ReadDesignerFile(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 32 });

    /// <summary>The asset being read, for the lines its values get.</summary>
    private sealed class Reading
    {
        public string Where = "";
        public Type? AssetType;
    }

    private JsonSerializerOptions JsonOptions(Dictionary<string, DataAsset> byName, Reading reading)
    {
        var one = new AssetRefConverter(byName);
        var many = new AssetRefListConverter(byName);
        var options = NewOptions(resolver => resolver.WithAddedModifier(info =>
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
                if (typeof(DataAsset).IsAssignableFrom(t)) p.CustomConverter = one;
                else if (IsAssetList(t)) p.CustomConverter = many;
            }
        }));
        options.ReadCommentHandling = JsonCommentHandling.Skip;
        options.AllowTrailingCommas = true;
        options.NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals;
        options.MaxDepth = 32;
        return options;
    }

    private static bool IsAssetList(Type t)
        => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && typeof(DataAsset).IsAssignableFrom(t.GetGenericArguments()[0]);

    /// <summary>A reference to another asset of the same folder, written as its name; the member's own type is checked.</summary>
    private sealed class AssetRefConverter(Dictionary<string, DataAsset> byName) : JsonConverter<DataAsset>
    {
        public override bool CanConvert(Type typeToConvert) => typeof(DataAsset).IsAssignableFrom(typeToConvert);

        public override DataAsset? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            var name = reader.GetString() ?? "";
            if (byName.TryGetValue(name, out var asset) && typeToConvert.IsInstanceOfType(asset)) return asset;
            EngineLog.Warning($"Data asset reference '{name}' names no {typeToConvert.Name} in the folder; left empty.");
            return null;
        }

        public override void Write(Utf8JsonWriter writer, DataAsset value, JsonSerializerOptions options) => writer.WriteStringValue(value.name);
    }

    /// <summary>A list of references by name, made as the member's own list type through its metadata.</summary>
    private sealed class AssetRefListConverter(Dictionary<string, DataAsset> byName) : JsonConverter<IList>
    {
        private readonly AssetRefConverter _item = new(byName);

        public override bool CanConvert(Type typeToConvert) => IsAssetList(typeToConvert);

        public override IList? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.Null) return null;
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Expected a list of asset names.");
            var list = (IList)(options.GetTypeInfo(typeToConvert).CreateObject?.Invoke()
                               ?? throw new JsonException($"No way to make a {typeToConvert.Name}."));
            var itemType = typeToConvert.GetGenericArguments()[0];
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                var item = _item.Read(ref reader, itemType, options);
                if (item is not null) list.Add(item);
            }
            return list;
        }

        public override void Write(Utf8JsonWriter writer, IList value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            foreach (var item in value) writer.WriteStringValue(((DataAsset)item).name);
            writer.WriteEndArray();
        }
    }
}
