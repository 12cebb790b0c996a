/*
 * Answers each request from one file on disk in a fixed order: path lookup, form check,
 * preconditions, choice of range, then headers and body. A step that refuses sets its status and
 * returns, so the later steps work with a found path and a range that can be met. Status and
 * headers are set before the first body byte, since they cannot change once the response has
 * started. No state is kept between requests; size and validators are read from the file each
 * time.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Net.Http.Headers;

namespace Velmora.DevServer.Http;

/// <summary>
/// The content server: the files of the update sets under "/Android/", answered as nginx answers a static
/// file. Answers with the file (200, 206) or about it (304) name its ETag and Last-Modified; the
/// conditional headers answer 304 or 412 (<see cref="Preconditions"/>); GET and HEAD answer a Range
/// (<see cref="RangeAnswer"/>) unless an If-Range names another version of the file, which then comes
/// whole; POST with a form body (the download engine's form) answers the whole file.
/// </summary>
internal static class ContentEndpoint
{
    public const string PathPrefix = "/Android/";
    private const string FormMediaType = "application/x-www-form-urlencoded";
    private const string FileMediaType = "application/octet-stream";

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
        // Only a Content-Type that is present and different is refused; a POST without one goes
        // on. The prefix test lets parameters such as "; charset=utf-8" through.
        if (post && request.ContentType is { } type && !type.StartsWith(FormMediaType, StringComparison.OrdinalIgnoreCase))
        {
            response.StatusCode = StatusCodes.Status415UnsupportedMediaType;
            return;
        }
        // The form's values are not used; reading them takes the request body off the connection
        // before the answer. ReadFormAsync throws without a form content type, hence the check.
        if (post && request.HasFormContentType)
            await request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);

        var info = new FileInfo(path);
        long size = info.Length;
        var validators = FileValidators.Of(info);
        if (Preconditions.Evaluate(request.Headers, validators, safe: !post) is { } status)
        {
            response.StatusCode = status;
            if (status == StatusCodes.Status304NotModified)
                Describe(response, validators);
            return;
        }
        var answer = post || !Preconditions.AllowsRange(request.Headers, validators)
            ? RangeAnswer.Whole(size)
            : RangeAnswer.Resolve(request.Headers.Range, size);
        if (answer.Outcome == ByteRangeOutcome.Unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = new ContentRangeHeaderValue(size).ToString();
            return;
        }
        Describe(response, validators);
        bool head = HttpMethods.IsHead(request.Method);
        // HEAD leaves this null: it gets the same status and headers as GET, and the body copies
        // below are skipped.
        await using var file = head ? null : File.OpenRead(path);
        var cancel = context.RequestAborted;
        if (answer.Outcome == ByteRangeOutcome.Parts)
        {
            var parts = new MultipartRanges(answer.Ranges, size);
            response.StatusCode = StatusCodes.Status206PartialContent;
            response.ContentType = parts.ContentType;
            response.ContentLength = parts.Length;
            // The parts share one stream and CopyAsync moves its position, so they must be copied
            // one after another.
            if (file is not null)
                await parts.WriteAsync(response.Body, r => CopyAsync(file, response.Body, r, cancel), cancel).ConfigureAwait(false);
            return;
        }
        // Read for a whole file too, so that outcome must also carry a range.
        var range = answer.Ranges[0];
        if (answer.Outcome == ByteRangeOutcome.Partial)
        {
            response.StatusCode = StatusCodes.Status206PartialContent;
            // End is inclusive: start 100 and length 50 of 1000 bytes give "bytes 100-149/1000".
            response.Headers.ContentRange = new ContentRangeHeaderValue(range.Start, range.End, size).ToString();
        }
        else
        {
            // a whole file says ranges may be asked for; a part answers one already
            response.Headers.AcceptRanges = "bytes";
        }
        response.ContentType = FileMediaType;
        response.ContentLength = range.Length;
        if (file is not null)
            await CopyAsync(file, response.Body, range, cancel).ConfigureAwait(false);
    }

    private static void Describe(HttpResponse response, FileValidators validators)
    {
        response.Headers.ETag = validators.ETag;
        response.Headers.LastModified = validators.LastModifiedText;
    }

    private static async Task CopyAsync(FileStream from, Stream to, ByteRange range, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        from.Position = range.Start;
        long count = range.Length;
        while (count > 0)
        {
            // Asks for no more than is left, so the copy stops at the range's end: 150000 bytes
            // take at least three reads, of up to 65536, 65536 and 18928.
            int read = await from.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, count)), cancel).ConfigureAwait(false);
            // Content-Length is already promised, so an early end of file has to fail rather than
            // finish short.
            if (read == 0)
                throw new IOException("the file got shorter while it was sent");
            await to.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            count -= read;
        }
    }
}
