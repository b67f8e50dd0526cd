/*
 * Looks up a level design by exact name and returns it checked and repaired, or null if none
 * matches or its road is beyond repair.
 */
using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Finds a level's design among the packaged data assets.</summary>
public static class LevelDesigns
{
    public const string File = "Levels";

    public static LevelDesign? Get(VelmoEngine engine, string name)
    {
        var folder = engine.DataAssets.LoadFolder(SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder);
        // The folder goes along because a broken road is replaced from another level.
        foreach (var asset in folder)
            if (asset is LevelDesign d && d.name == name) return DesignChecks.Level(engine, d, folder);
        return null;
    }
}
