namespace Velmora.Engine;

/// <summary>What a URL handler answers: a status, an error text when it failed, the body and headers.</summary>
public sealed record WebResponse(int StatusCode, string? Error, byte[] Body, IReadOnlyDictionary<string, string> Headers)
{
    public static WebResponse Failed(string error) => new(0, error, [], new Dictionary<string, string>());
}
