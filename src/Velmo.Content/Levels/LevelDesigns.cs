using Velmo.Core.Utilities;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Finds a level's design among the packaged data assets.</summary>
public static class LevelDesigns
{
    public const string File = "Levels";

    public static LevelDesign? Get(string name)
    {
        foreach (var asset in VelmoEngine.Current.DataAssets.LoadFolder(SingletonDataAsset<Velmo.Data.Local.PlayerData>.PackagedFolder))
            if (asset is LevelDesign d && d.name == name) return d;
        return null;
    }
}
