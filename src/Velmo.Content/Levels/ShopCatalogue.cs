using System.Text.Json;
using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>The shop's catalogue file: "ShopData" and one member per item, which "ShopData.m_Items" lists in shop order.</summary>
public static class ShopCatalogue
{
    public const string File = "Shop";
    public const string DatabaseName = "ShopData";

    /// <summary>The item names the catalogue lists, read from the packaged file so a designer adds an item without a rebuild.</summary>
    public static string[] ItemNames(string packagedRoot)
    {
        var path = Path.Combine(packagedRoot, SingletonDataAsset<PlayerData>.PackagedFolder, File + ".json");
        try
        {
            if (!GuardedFile.Exists(path)) return [];
            // A pipe or a device in its place must not hang the boot: read as every designer file is.
            using var doc = DataAssetStore.ParseDesignerFile(path);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(DatabaseName, out var db) || db.ValueKind != JsonValueKind.Object
                || !db.TryGetProperty("m_Items", out var items) || items.ValueKind != JsonValueKind.Array) return [];
            var names = new List<string>();
            foreach (var e in items.EnumerateArray())
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } n && n != DatabaseName && !names.Contains(n)) names.Add(n);
            // An item written but not listed would be missing from the shop without a word.
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Name != DatabaseName && !names.Contains(member.Name))
                    EngineLog.Warning($"Shop catalogue {path}: \"{member.Name}\" is not listed in {DatabaseName}.m_Items; it is not in the shop.");
            return [.. names];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // The loader reports the unreadable file itself when it reads "ShopData".
            EngineLog.Warning($"Shop catalogue {path} could not be read ({e.Message}); the shop is empty.");
            return [];
        }
    }
}
