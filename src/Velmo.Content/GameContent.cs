using Velmo.Core.Utilities;
using Velmo.Data.Local;
using Velmo.Engine;

namespace Velmo.Content;

/// <summary>Everything the designers made: the packaged data folder and the scene builders, registered with an engine.</summary>
public static class GameContent
{
    public const string BootScene = "Boot";

    public static void Register(VelmoEngine engine)
    {
        engine.DataAssets.RegisterFolder(PackagedAssets());
        engine.Scenes.RegisterBuilder(BootScene, BootSceneBuilder.Build);
    }

    /// <summary>"Programming/Assets": one JSON file per asset, named after it, where a designer edits values.</summary>
    public static PackagedFolder PackagedAssets() => new PackagedFolder(SingletonDataAsset<PlayerData>.PackagedFolder)
        .Add<PlayerData>("PlayerData");
}
