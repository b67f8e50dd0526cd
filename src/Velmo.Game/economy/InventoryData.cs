using Velmo.Core.Data.Local;

namespace Velmo.Data.Local;

/// <summary>A record the game data does not hold yet.</summary>
[Serializable]
public class InventoryData : LocalData
{
}
