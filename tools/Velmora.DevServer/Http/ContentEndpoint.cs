/*
 * Maps a URL path below the prefix to a file through ContentFolder.Find and streams it, whole or
 * in part. ServeAsync settles the refusals first (404, 415, 416), then sets status and headers,
 * and only then opens the file, because headers can't change once body bytes are sent.
 * ByteRange.Resolve decides which bytes go out, and CopyAsync sends exactly that many.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Velmora.DevServer.Http;

/// <summary>
/// The content server: the files of the update sets under "/Android/". GET and HEAD answer a Range of
/// one byte range with 206 and its Content-Range, a range past the end with 416, and anything else with
/// the whole file; POST with a form body (the download engine's form) answers the whole file.
/// </summary>
internal static class ContentEndpoint
{
    public const string PathPrefix = "/Android/";
    private const string FormMediaType = "application/x-www-form-urlencoded";

    public static void Map(WebApplication app, ContentFolder folder) =>
        app.MapMethods(PathPrefix + "{**file}", [HttpMethods.Get, HttpMethods.Head, HttpMethods.Post],
            (HttpContext context, string? file) => ServeAsync(context, folder.Find(file)));

    private static async Task ServeAsync(HttpContext context, string? path)
    {
        var request = context.Request;
        var response = context.Response;
        if (path is null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        bool post = HttpMethods.IsPost(request.Method);
        // A POST without a Content-Type passes this check; only a stated type other than the form
        // type is refused.
        if (post && request.ContentType is { } type && !type.StartsWith(FormMediaType, StringComparison.OrdinalIgnoreCase))
        {
            response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        // The form's fields are read but not used: the URL alone picks the file.
        if (post && request.HasFormContentType)
            await request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);

        long size = new FileInfo(path).Length;
        // A POST ignores any Range header. The size taken here also fixes Content-Length, so it
        // must be read before the range is resolved.
        var range = post ? new ByteRange(0, size, ByteRangeOutcome.Whole) : ByteRange.Resolve(request.Headers.Range, size);
        response.Headers.AcceptRanges = "bytes";
        if (range.Outcome == ByteRangeOutcome.Unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = new ContentRangeHeaderValue(size).ToString();
            return;
        }
        if (range.Outcome == ByteRangeOutcome.Partial)
        {
            response.StatusCode = StatusCodes.Status206PartialContent;
            // For "bytes=0-99" of a 1000-byte file this gives "bytes 0-99/1000", with a
            // Content-Length of 100.
            response.Headers.ContentRange = new ContentRangeHeaderValue(range.Start, range.End, size).ToString();
        }
        response.ContentType = "application/octet-stream";
        response.ContentLength = range.Length;
        // HEAD stops here, after the headers, so it reports the same status and length as a GET.
        if (HttpMethods.IsHead(request.Method))
            return;
        await using var file = File.OpenRead(path);
        file.Position = range.Start;
        await CopyAsync(file, response.Body, range.Length, context.RequestAborted).ConfigureAwait(false);
    }

    /// <summary>
    /// Sends exactly count bytes in pieces of at most 64 KiB: 100000 bytes need at least two reads,
    /// up to 65536 and then the rest. Bytes added to the file meanwhile are not sent.
    /// </summary>
    private static async Task CopyAsync(Stream from, Stream to, long count, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        while (count > 0)
        {
            int read = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), cancel).ConfigureAwait(false);
            // Content-Length is already promised, so an early end of file must fail instead of
            // passing as a complete answer.
            if (read == 0)
                throw new IOException("the file got shorter while it was sent");
            await to.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            count -= read;
        }
    }
}
