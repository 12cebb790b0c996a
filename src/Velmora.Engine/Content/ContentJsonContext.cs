using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>The JSON forms of the content files: bundle index, atlas and sprite descriptions, manifest, templates.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UseStringEnumConverter = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(BundleIndex))]
[JsonSerializable(typeof(SpriteAtlasData))]
[JsonSerializable(typeof(SpriteData))]
[JsonSerializable(typeof(BundleManifestData))]
[JsonSerializable(typeof(ObjectTemplateData))]
[JsonSerializable(typeof(SceneTemplateData))]
internal sealed partial class ContentJsonContext : JsonSerializerContext
{
    /// <summary>Reads a content file, turning a JSON fault into a message about that file.</summary>
    public static T Read<T>(ReadOnlySpan<byte> json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type, string what)
    {
        try
        {
            return JsonSerializer.Deserialize(json, type) ?? throw new InvalidDataException($"{what} is empty");
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{what} is not valid: {ex.Message}", ex);
        }
    }
}
