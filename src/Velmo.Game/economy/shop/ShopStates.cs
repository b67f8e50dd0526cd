using System.Text.Json.Serialization;

namespace Velmo.Data;

/// <summary>What the shop keeps between runs, in its own file beside the save: each item's state and the look worn in each slot.</summary>
[Serializable]
public class ShopStates
{
    public List<DynamicData> m_Items = [];
    /// <summary>Slot ("Paint") to the id of the item worn there.</summary>
    public Dictionary<string, string> m_Worn = [];
}

/// <summary>The shop file's JSON: compact, public fields, enumerations by name.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, MaxDepth = 8, UseStringEnumConverter = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(ShopStates))]
[JsonSerializable(typeof(DynamicData))]
internal sealed partial class ShopStatesJson : JsonSerializerContext
{
}
