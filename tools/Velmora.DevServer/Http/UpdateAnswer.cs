using System.Text.Json.Serialization;

namespace Velmora.DevServer.Http;

/// <summary>The update host's answer to the update-address query, members in the order the client documents them.</summary>
public sealed record UpdateAnswer(
    [property: JsonPropertyName("_code")] string Code,
    string ServerVersion,
    string? AppUrl,
    string Url,
    string Notice_Content,
    string Notice_Name)
{
    public const string Success = "1";
    public const string Refused = "0";
}
