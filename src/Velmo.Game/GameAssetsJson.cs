using System.Text.Json.Serialization;
using Velmo.Core.LevelLoop;
using Velmo.Core.Settings;
using Velmo.Data;
using Velmo.Data.Local;
using Velmo.Data.Remote;
using Velmo.Feedbacks;
using Velmo.LevelLoop;

namespace Velmo;

/// <summary>
/// The JSON metadata of the game's data assets, written at build time, through which the packaged
/// folder reads and copies them. A new data-asset type is added here; new fields need nothing.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(RemoteVariables))]
[JsonSerializable(typeof(LocalVariables))]
[JsonSerializable(typeof(LevelLoopStateDB))]
[JsonSerializable(typeof(State))]
[JsonSerializable(typeof(ActionLevelClear))]
[JsonSerializable(typeof(ActionLevelSetup))]
[JsonSerializable(typeof(ActionWaitTapToPlay))]
[JsonSerializable(typeof(ActionWaitPlayerAct))]
[JsonSerializable(typeof(ActionPlay))]
[JsonSerializable(typeof(ActionLevelFinish))]
[JsonSerializable(typeof(ActionLevelComplete))]
[JsonSerializable(typeof(ActionLevelFail))]
[JsonSerializable(typeof(ActionNextLevel))]
[JsonSerializable(typeof(CarDataScript))]
[JsonSerializable(typeof(ShopData))]
[JsonSerializable(typeof(ShopItem))]
[JsonSerializable(typeof(AdsSettings))]
[JsonSerializable(typeof(AwayEarningsSettings))]
[JsonSerializable(typeof(UISettings))]
[JsonSerializable(typeof(HapticSettings))]
[JsonSerializable(typeof(AndroidWaveFormAsset))]
[JsonSerializable(typeof(RumbleWaveFormAsset))]
// Names shared by two types get a name of their own here.
[JsonSerializable(typeof(Velmo.Data.Local.IncrementalData), TypeInfoPropertyName = "SavedIncrementalData")]
[JsonSerializable(typeof(Velmo.Data.Local.IncrementalProperty), TypeInfoPropertyName = "SavedIncrementalProperty")]
[JsonSerializable(typeof(List<Velmo.Data.Local.IncrementalProperty>), TypeInfoPropertyName = "SavedIncrementalPropertyList")]
[JsonSerializable(typeof(ShopItem.State), TypeInfoPropertyName = "ShopItemState")]
public sealed partial class GameAssetsJson : JsonSerializerContext
{
}
