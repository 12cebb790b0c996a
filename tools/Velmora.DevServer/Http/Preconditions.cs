using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Primitives;
using Microsoft.Net.Http.Headers;

namespace Velmora.DevServer.Http;

/// <summary>
/// The conditional request headers judged as nginx judges them for a static file: If-Unmodified-Since and
/// If-Match first (412 when they fail; a date that can't be read fails), then If-None-Match and
/// If-Modified-Since (304 when the client's copy is current: the ETag matches, weakly, or the date is
/// exactly the file's). If-Range decides only whether a Range is honoured.
/// </summary>
internal static class Preconditions
{
    /// <summary>The status that answers the request instead of the file (412 or 304), or null to serve it.</summary>
    /// <param name="safe">GET or HEAD: a current copy is answered with 304; for another method with 412.</param>
    public static int? Evaluate(IHeaderDictionary headers, FileValidators file, bool safe)
    {
        if (headers.IfUnmodifiedSince.Count > 0 && !IsUnmodifiedSince(headers.IfUnmodifiedSince, file))
            return StatusCodes.Status412PreconditionFailed;
        if (headers.IfMatch.Count > 0 && !Matches(headers.IfMatch, file.ETag, weak: false))
            return StatusCodes.Status412PreconditionFailed;
        bool modifiedSince = headers.IfModifiedSince.Count > 0;
        bool noneMatch = headers.IfNoneMatch.Count > 0;
        if (!modifiedSince && !noneMatch)
            return null;
        if (modifiedSince && IsModifiedSince(headers.IfModifiedSince, file))
            return null;
        if (noneMatch && !Matches(headers.IfNoneMatch, file.ETag, weak: true))
            return null;
        return safe ? StatusCodes.Status304NotModified : StatusCodes.Status412PreconditionFailed;
    }

    /// <summary>Whether a Range may be served: no If-Range, or one naming exactly this file's ETag or modification time.</summary>
    public static bool AllowsRange(IHeaderDictionary headers, FileValidators file)
    {
        var ifRange = headers[HeaderNames.IfRange];
        if (ifRange.Count == 0)
            return true;
        var value = ifRange.ToString();
        if (value.Length >= 2 && value[^1] == '"')
            return string.Equals(value, file.ETag, StringComparison.Ordinal);
        return ParseDate(value) == file.LastModified;
    }

    private static bool IsUnmodifiedSince(StringValues header, FileValidators file) =>
        ParseDate(header.ToString()) is { } date && date >= file.LastModified;

    // nginx's default "if_modified_since exact": only the file's own time means the copy is current
    private static bool IsModifiedSince(StringValues header, FileValidators file) =>
        ParseDate(header.ToString()) != file.LastModified;

    /// <summary>"*", or a list of entity tags one of which is the file's; weakly, a "W/" prefix is passed over.</summary>
    private static bool Matches(StringValues header, string etag, bool weak)
    {
        var list = header.ToString().AsSpan();
        if (list.Trim().SequenceEqual("*"))
            return true;
        foreach (var range in list.Split(','))
        {
            var tag = list[range].Trim(" \t");
            if (weak && tag.StartsWith("W/", StringComparison.Ordinal))
                tag = tag[2..];
            if (tag.SequenceEqual(etag))
                return true;
        }
        return false;
    }

    private static DateTimeOffset? ParseDate(string text) => HeaderUtilities.TryParseDate(text, out var date) ? date : null;
}
