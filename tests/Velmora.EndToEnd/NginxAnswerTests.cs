/*
 * Serves one 100-byte file from both a real nginx and the dev content server, sends each the same
 * request and compares what comes back. Requests supplies a method and a header template; the test
 * fills in the placeholders from the file's own time and tag, and AnswerAsync turns each response
 * into lines of text. No expected answer is written down: nginx is the reference, so the test is
 * skipped where it is not found.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Velmora.DevServer;
using Velmora.EndToEnd.Infrastructure;

namespace Velmora.EndToEnd;

/// <summary>The dev content server answers ranges and conditional requests as nginx answers them for the same file.</summary>
public sealed partial class NginxAnswerTests
{
    /// <summary>
    /// Names the folder on disk and the URL segment alike, so both servers find the file at
    /// Android/5.0.301/data.bin.
    /// </summary>
    private const string Version = "5.0.301";
    private const string FileName = "data.bin";

    /// <summary>Request headers ("Name: value" joined by "|"; {etag} and {date} the file's, {older} and {newer} a day either side).</summary>
    public static TheoryData<string, string> Requests => new()
    {
        { "GET", "" },
        { "HEAD", "" },
        { "GET", "Range: bytes=10-19" },
        { "GET", "Range: bytes=90-" },
        { "GET", "Range: bytes=-10" },
        { "GET", "Range: bytes=-500" },
        { "GET", "Range: bytes=95-500" },
        { "GET", "Range: bytes=100-" },
        { "GET", "Range: bytes=9-3" },
        { "GET", "Range: bytes=-0" },
        { "GET", "Range: bytes=x-5" },
        { "GET", "Range: bytes= 5 - 9" },
        { "GET", "Range: bytes=0-1,50-52" },
        { "GET", "Range: bytes=0-9,150-200" },
        { "GET", "Range: bytes=0-79,20-99" },
        { "GET", "Range: lines=0-5" },
        { "HEAD", "Range: bytes=10-19" },
        { "GET", "If-None-Match: {etag}" },
        { "HEAD", "If-None-Match: {etag}" },
        { "GET", "If-None-Match: W/{etag}" },
        { "GET", "If-None-Match: \"other\", {etag}" },
        { "GET", "If-None-Match: *" },
        { "GET", "If-None-Match: \"other\"" },
        { "GET", "If-Modified-Since: {date}" },
        { "GET", "If-Modified-Since: {older}" },
        { "GET", "If-Modified-Since: {newer}" },
        { "GET", "If-Modified-Since: {date}|If-None-Match: \"other\"" },
        { "GET", "If-Match: {etag}" },
        { "GET", "If-Match: \"other\"" },
        { "GET", "If-Match: W/{etag}" },
        { "GET", "If-Unmodified-Since: {date}" },
        { "GET", "If-Unmodified-Since: {older}" },
        { "GET", "If-Unmodified-Since: no date" },
        { "GET", "If-Match: \"other\"|If-None-Match: {etag}" },
        { "GET", "Range: bytes=0-9|If-Range: {etag}" },
        { "GET", "Range: bytes=0-9|If-Range: {date}" },
        { "GET", "Range: bytes=0-9|If-Range: \"stale\"" },
        { "GET", "Range: bytes=0-9|If-Range: W/{etag}" },
        { "GET", "Range: bytes=0-9|If-Range: {older}" },
        { "GET", "Range: bytes=500-|If-Range: \"stale\"" },
        { "GET", "Range: bytes=500-|If-None-Match: {etag}" },
    };

    /// <summary>
    /// Each row runs against fresh servers and a fresh folder, so no row can see what another left
    /// behind.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Requests))]
    public async Task The_dev_content_server_answers_as_nginx_does(string method, string headers)
    {
        var nginx = NginxServer.Find();
        Skip.If(nginx is null, "nginx is not installed (Debian package nginx; .ci/run installs it)");
        using var scratch = new TempFolder();
        var file = scratch.File($"pack/update/Android/{Version}/{FileName}");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The factor 7 is odd, so the 100 bytes all differ even though the cast wraps (index 37
        // gives 259, stored as 3). A range served from the wrong offset therefore changes the
        // body.
        File.WriteAllBytes(file, Enumerable.Range(0, 100).Select(i => (byte)(i * 7)).ToArray());
        // Cut to whole seconds because HTTP dates carry no fraction: with one, {date} would be
        // slightly older than the file. {newer} ends up about 23 hours ahead of the present.
        var modified = DateTimeOffset.FromUnixTimeSeconds(DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 3600);
        File.SetLastWriteTimeUtc(file, modified.UtcDateTime);
        using var web = NginxServer.Start(nginx!, scratch.Path, scratch.File("pack/update"), Version);
        // Only the content server is needed. It gets the pack folder while nginx gets pack/update,
        // and both serve the same relative path.
        await using var dev = await DevServices.StartAsync(new DevServicesOptions { RunCrashEndpoint = false, RunGameServer = false, ContentFolder = scratch.File("pack") });
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var path = $"Android/{Version}/{FileName}";
        // nginx builds its tag from the modification time and the length, both in hex. The 64 is
        // the 100 bytes written above, so a change of the file's length must change it too.
        var etag = string.Create(CultureInfo.InvariantCulture, $"\"{modified.ToUnixTimeSeconds():x}-64\"");

        // The same client, headers and summary serve both calls, so a difference can come only
        // from the servers.
        var expected = await AnswerAsync(client, method, new Uri(new Uri(web.BaseUrl), path), headers, etag, modified);
        var actual = await AnswerAsync(client, method, new Uri(dev.ContentServerUrl!, path), headers, etag, modified);

        Assert.Equal(expected, actual);
    }

    /// <summary>What a client can tell from the answer; error pages are nginx's own HTML, so only their status and range count.</summary>
    private static async Task<string> AnswerAsync(HttpClient client, string method, Uri url, string headers, string etag, DateTimeOffset modified)
    {
        using var request = new HttpRequestMessage(new HttpMethod(method), url);
        // An empty template yields no entries, which sends the request without extra headers.
        foreach (var header in headers.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = header.IndexOf(':', StringComparison.Ordinal);
            // Skips the colon and the one space after it. Further spaces stay in the value, as
            // "bytes= 5 - 9" needs.
            var value = header[(colon + 2)..].Replace("{etag}", etag, StringComparison.Ordinal)
                .Replace("{date}", Http(modified), StringComparison.Ordinal)
                .Replace("{older}", Http(modified.AddDays(-1)), StringComparison.Ordinal)
                .Replace("{newer}", Http(modified.AddDays(1)), StringComparison.Ordinal);
            // Malformed values such as "bytes=x-5" or "no date" are part of the cases, and the
            // validating Add would throw on them before they were sent.
            request.Headers.TryAddWithoutValidation(header[..colon], value);
        }
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead);
        int status = (int)response.StatusCode;
        var lines = new List<string>
        {
            "status " + status,
            "content-range " + response.Content.Headers.ContentRange,
        };
        // Covers 200, 206 and 304. A 412 or 416 adds nothing beyond the two lines above.
        if (status < 400)
        {
            var type = response.Content.Headers.ContentType?.MediaType;
            // A header that is absent leaves its line empty, so one that only a single server
            // sends shows up as a difference.
            lines.Add("etag " + response.Headers.ETag);
            lines.Add("last-modified " + response.Content.Headers.LastModified?.ToString("r", CultureInfo.InvariantCulture));
            lines.Add("accept-ranges " + string.Join(',', response.Headers.AcceptRanges));
            lines.Add("type " + type);
            // Taken before the body is read: once the content is buffered, HttpContent works out a
            // length itself, which would hide a header the server did not send.
            lines.Add("length " + response.Content.Headers.ContentLength);
            var body = Convert.ToHexString(await response.Content.ReadAsByteArrayAsync());
            // the two servers number their multipart boundaries each its own way
            if (response.Content.Headers.ContentType?.Parameters.FirstOrDefault(p => p.Name == "boundary")?.Value is { } boundary)
                body = body.Replace(Convert.ToHexString(System.Text.Encoding.ASCII.GetBytes(boundary)), "BOUNDARY", StringComparison.Ordinal);
            lines.Add("body " + body);
        }
        return string.Join('\n', lines);
    }

    /// <summary>
    /// The "r" format converts to UTC and writes GMT, the form HTTP dates have.
    /// </summary>
    private static string Http(DateTimeOffset date) => date.ToString("r", CultureInfo.InvariantCulture);
}
