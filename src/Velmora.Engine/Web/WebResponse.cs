namespace Velmora.Engine;

/// <summary>What a URL handler answers: a status, an error text when it failed, the body and headers, and whether the body was over the request's limit.</summary>
public sealed record WebResponse(int StatusCode, string? Error, byte[] Body, IReadOnlyDictionary<string, string> Headers, bool OverLimit = false)
{
    public static WebResponse Failed(string error) => new(0, error, [], new Dictionary<string, string>());

    /// <summary>A body longer than the request takes: refused, and not read whole.</summary>
    public static WebResponse TooLarge(long? length, long limit, int statusCode = 0, IReadOnlyDictionary<string, string>? headers = null) =>
        new(statusCode, length is { } known
            ? $"The answer of {known} bytes is over the limit of {limit} bytes"
            : $"The answer is over the limit of {limit} bytes", [], headers ?? new Dictionary<string, string>(), OverLimit: true);
}
