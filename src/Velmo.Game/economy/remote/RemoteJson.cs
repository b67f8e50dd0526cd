using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmo.Data.Remote;

/// <summary>
/// JSON of the remote records: compact, keys are field names in declaration order, no type names.
/// Its metadata is written at build time, so a native build reads remote values as any other.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, MaxDepth = 16,
    AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip,
    NumberHandling = JsonNumberHandling.Strict, UseStringEnumConverter = true)]
[JsonSerializable(typeof(Parameters))]
[JsonSerializable(typeof(IncrementalData))]
[JsonSerializable(typeof(LevelOrderData))]
internal sealed partial class RemoteJson : JsonSerializerContext
{
}
