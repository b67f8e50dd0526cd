using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmo.Data.Remote;

/// <summary>JSON of the remote records: compact, keys are field names in declaration order, no type names.</summary>
internal static class RemoteJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        MaxDepth = 16,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new JsonStringEnumConverter() },
    };
}
