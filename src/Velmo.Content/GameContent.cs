/*
 * Connects the game's content to an engine in a single call to Register, which adds the platform
 * services, the JSON metadata, the packaged data folder and one builder per scene. PackagedAssets
 * declares which assets that folder holds, mixing fixed names with car and shop names looked up
 * under the packaged root. LevelScenes supplies both the scene names and the names of the level
 * designs, so a level added there needs a design of the same name in the levels file.
 */
using Velmo.Core.LevelLoop;
using Velmo.Core.Settings;
using Velmo.Core.Utilities;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Engine;
using Velmo.LevelLoop;

namespace Velmo.Content;

/// <summary>Everything the designers made: the packaged data folder and the scene builders, registered with an engine.</summary>
public static class GameContent
{
    public const string BootScene = "Boot";
    /// <summary>
    /// Shared by the loop's states and actions, which are all declared under this one file name
    /// instead of one each.
    /// </summary>
    private const string LoopFile = "LevelLoop";

    /// <summary>The level scenes, as the level order names them.</summary>
    public static readonly string[] LevelScenes = ["Level1", "Level2", "Level3", "Level4"];

    /// <summary>Registers the platform stand-ins the game talks to (set up by <paramref name="platform"/>), the packaged data and the scene builders.</summary>
    public static void Register(VelmoEngine engine, PlatformOptions? platform = null)
    {
        PlatformServices.Register(engine, platform);
        // Both metadata sets are handed over before the folder is registered, so they are in place
        // by the time its assets are read.
        engine.DataAssets.UseJsonMetadata(GameAssetsJson.Default);
        engine.DataAssets.UseJsonMetadata(ContentAssetsJson.Default);
        // Building the folder already reads the cars file under this root to learn the level
        // names. With CarLevel1 to CarLevel12 in it, twelve levels and SpecialCar are declared; if
        // it is missing or unreadable, CarLevel1 to CarLevel10 are.
        engine.DataAssets.RegisterFolder(PackagedAssets(engine.DataAssets.PackagedRoot));
        engine.Scenes.RegisterBuilder(BootScene, BootSceneBuilder.Build);
        engine.Scenes.RegisterBuilder(UISceneBuilder.Name, UISceneBuilder.Build);
        foreach (var level in LevelScenes) engine.Scenes.RegisterBuilder(level, LevelSceneBuilder.For(level));
        // The test level is not in LevelScenes, so the loop above misses it; it still has its own
        // design in PackagedAssets.
        engine.Scenes.RegisterBuilder(LoopStates.TestLevelScene, LevelSceneBuilder.For(LoopStates.TestLevelScene));
    }

    /// <summary>"Programming/Assets": one JSON file per asset, named after it, where a designer edits values.</summary>
    public static PackagedFolder PackagedAssets(string? packagedRoot = null) => new PackagedFolder(SingletonDataAsset<PlayerData>.PackagedFolder)
        .Add<PlayerData>("PlayerData")
        .Add<RemoteVariables>("RemoteVariables")
        .Add<LocalVariables>("LocalVariables")
        .Add<LevelLoopStateDB>("LevelLoopStateDB")
        .Add<State>(LoopStates.LevelClear, LoopFile)
        .Add<State>(LoopStates.LevelSetup, LoopFile)
        .Add<State>(LoopStates.WaitTapToPlay, LoopFile)
        .Add<State>(LoopStates.WaitPlayerAct, LoopFile)
        .Add<State>(LoopStates.Play, LoopFile)
        .Add<State>(LoopStates.Finish, LoopFile)
        .Add<State>(LoopStates.LevelComplete, LoopFile)
        .Add<State>(LoopStates.LevelFail, LoopFile)
        .Add<State>("NextLevel", LoopFile)
        .Add<ActionLevelClear>(nameof(ActionLevelClear), LoopFile)
        .Add<ActionLevelSetup>(nameof(ActionLevelSetup), LoopFile)
        .Add<ActionWaitTapToPlay>(nameof(ActionWaitTapToPlay), LoopFile)
        .Add<ActionWaitPlayerAct>(nameof(ActionWaitPlayerAct), LoopFile)
        .Add<ActionPlay>(nameof(ActionPlay), LoopFile)
        .Add<ActionLevelFinish>(nameof(ActionLevelFinish), LoopFile)
        .Add<ActionLevelComplete>(nameof(ActionLevelComplete), LoopFile)
        .Add<ActionLevelFail>(nameof(ActionLevelFail), LoopFile)
        .Add<ActionNextLevel>(nameof(ActionNextLevel), LoopFile)
        .AddAll<CarDataScript>(CarCatalogue.File, [.. CarCatalogue.LevelNames(packagedRoot ?? AppContext.BaseDirectory), "SpecialCar"])
        .AddAll<LevelDesign>(LevelDesigns.File, [.. LevelScenes, LoopStates.TestLevelScene])
        .Add<ShopData>(ShopCatalogue.DatabaseName, ShopCatalogue.File)
        .AddAll<ShopItem>(ShopCatalogue.File, ShopCatalogue.ItemNames(packagedRoot ?? AppContext.BaseDirectory))
        .Add<AdsSettings>(AdsSettings.AssetName)
        .Add<AwayEarningsSettings>(AwayEarningsSettings.AssetName)
        .Add(new UISettings { name = "UISettings" })
        .Add(HapticSounds());

    /// <summary>
    /// Built in code, so its name is set here. Nine haptic kinds share five sounds: for example,
    /// medium, light and soft all play Tap, while warning and fail both play Fail.
    /// </summary>
    private static HapticSettings HapticSounds() => new()
    {
        name = "HapticSettings",
        m_SelectionSound = GameSounds.Button,
        m_HeavySound = GameSounds.Merge,
        m_MediumSound = GameSounds.Tap,
        m_LightSound = GameSounds.Tap,
        m_RigidSound = GameSounds.Button,
        m_SoftSound = GameSounds.Tap,
        m_SuccessSound = GameSounds.Upgrade,
        m_WarningSound = GameSounds.Fail,
        m_FailSound = GameSounds.Fail,
    };
}
