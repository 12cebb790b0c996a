using System.Text.Json.Serialization;

namespace Res;

/// <summary>JSON form of the file list, generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, RespectNullableAnnotations = true, RespectRequiredConstructorParameters = true)]
[JsonSerializable(typeof(FilesData))]
[JsonSerializable(typeof(List<ResData>))]
internal sealed partial class FilesDataJsonContext : JsonSerializerContext;
