using System.Text.Json.Serialization;

namespace Velmo.Content;

/// <summary>The JSON metadata of the content's own data assets (see the game's <c>GameAssetsJson</c>).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(LevelDesign))]
public sealed partial class ContentAssetsJson : JsonSerializerContext
{
}
