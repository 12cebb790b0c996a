using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// The JSON of typed records as the scripts read and write it. Only what JSON itself requires is
/// escaped (quotes, backslashes, control characters, characters outside the basic plane), so the text
/// reaching the scripts stays readable.
/// </summary>
[JsonSerializable(typeof(SLGTypeData))]
[JsonSerializable(typeof(List<SLGTypeData>))]
internal sealed partial class SLGJsonContext : JsonSerializerContext
{
    public static SLGJsonContext Scripts { get; } = new(new JsonSerializerOptions
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    });
}
