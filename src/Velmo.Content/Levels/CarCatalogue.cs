using System.Text.Json;
using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>The car data per level, from the packaged data, each with its template.</summary>
public static class CarCatalogue
{
    public const string File = "Cars";
    private const string LevelPrefix = "CarLevel";
    private const int PackagedLevels = 10;

    /// <summary>
    /// The car levels the packaged file holds ("CarLevel1", "CarLevel2", …, as many as it writes), so
    /// a designer adds a level with data alone. A file that cannot be read gives the packaged ten
    /// (the loader reports the file itself).
    /// </summary>
    public static string[] LevelNames(string packagedRoot)
    {
        var fallback = Enumerable.Range(1, PackagedLevels).Select(n => LevelPrefix + n).ToArray();
        var path = Path.Combine(packagedRoot, SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder, File + ".json");
        try
        {
            if (!GuardedFile.Exists(path)) return fallback;
            // A pipe or a device in its place must not hang the boot: read as every designer file is.
            using var doc = DataAssetStore.ParseDesignerFile(path);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return fallback;
            var names = new List<string>();
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Name.StartsWith(LevelPrefix, StringComparison.Ordinal)
                    && int.TryParse(member.Name.AsSpan(LevelPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) && n >= 1
                    && !names.Contains(member.Name)) names.Add(member.Name);
            return names.Count > 0 ? [.. names] : fallback;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"Car levels {path} could not be read ({e.Message}); the packaged {PackagedLevels} levels are asked for.");
            return fallback;
        }
    }

    public static IEnumerable<CarDataScript> Levels(VelmoEngine engine)
    {
        var all = engine.DataAssets.LoadFolder(SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder);
        var list = new List<CarDataScript>();
        foreach (var a in all)
            if (a is CarDataScript c && c.name.StartsWith("CarLevel", StringComparison.Ordinal)) list.Add(c);
        list.Sort((a, b) => a.m_Level.CompareTo(b.m_Level));
        foreach (var c in list)
        {
            DesignChecks.Car(engine, c);
            c.m_CarTemplate ??= CarTemplates.For(c);
        }
        return list;
    }

    public static ObjectTemplate? SpecialTemplate(VelmoEngine engine)
    {
        foreach (var a in engine.DataAssets.LoadFolder(SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder))
            if (a is CarDataScript { name: "SpecialCar" } c)
            {
                DesignChecks.Car(engine, c);
                return c.m_CarTemplate ??= CarTemplates.For(c, special: true);
            }
        return null;
    }
}
