/*
 * Looks up a design by exact name and passes it through DesignChecks.Level with the whole folder
 * as possible road donors; an unknown name or an unusable road gives null.
 */
using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Finds a level's design among the packaged data assets.</summary>
public static class LevelDesigns
{
    public const string File = "Levels";

    public static LevelDesign? Get(string name)
    {
        var folder = VelmoEngine.Current.DataAssets.LoadFolder(SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder);
        foreach (var asset in folder)
            if (asset is LevelDesign d && d.name == name) return DesignChecks.Level(d, folder);
        return null;
    }
}
