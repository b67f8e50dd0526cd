using System.Text.Json.Serialization;

namespace Velmo.Data.Local;

/// <summary>The save file's JSON: compact, public fields in declaration order, no type names, shallow.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, MaxDepth = 8,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJson : JsonSerializerContext
{
}
