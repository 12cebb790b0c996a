/*
 * Sends conditional GET, HEAD and POST requests for one 100-byte data file and checks the status,
 * the body and the validators that come back. Each test starts its services and first calls
 * ValidatorsAsync, which asks for the file's ETag and date with a HEAD and checks the tag against
 * the file on disk. The test then builds its headers from those two values, as they depend on when
 * the file was written. One test rewrites the file in between, to see that old validators stop
 * matching.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Http;

/// <summary>Validators and conditional requests on the content server, answered as nginx answers a static file.</summary>
public sealed class ConditionalRequestTests
{
    private static readonly string s_data = TestPack.UrlPath(TestPack.DataFile);

    /// <summary>
    /// Request headers ("Name: value" joined by "|"; {etag} and {date} are the file's, {older} and {newer}
    /// a day either side) and the status they get.
    /// </summary>
    public static TheoryData<string, int> Conditions => new()
    {
        { "If-None-Match: {etag}", 304 },
        { "If-None-Match: W/{etag}", 304 },
        { "If-None-Match: \"other\", {etag}", 304 },
        { "If-None-Match: *", 304 },
        { "If-None-Match: \"other\"", 200 },
        { "If-Modified-Since: {date}", 304 },
        { "If-Modified-Since: {older}", 200 },
        { "If-Modified-Since: {newer}", 200 },
        { "If-Modified-Since: no date", 200 },
        { "If-Modified-Since: {date}|If-None-Match: \"other\"", 200 },
        { "If-Match: {etag}", 200 },
        { "If-Match: *", 200 },
        { "If-Match: \"other\"", 412 },
        { "If-Match: W/{etag}", 412 },
        { "If-Unmodified-Since: {date}", 200 },
        { "If-Unmodified-Since: {newer}", 200 },
        { "If-Unmodified-Since: {older}", 412 },
        { "If-Unmodified-Since: no date", 412 },
        { "If-Match: \"other\"|If-None-Match: {etag}", 412 },
        { "Range: bytes=0-9|If-Range: {etag}", 206 },
        { "Range: bytes=0-9|If-Range: {date}", 206 },
        { "Range: bytes=0-9|If-Range: \"stale\"", 200 },
        { "Range: bytes=0-9|If-Range: W/{etag}", 200 },
        { "Range: bytes=0-9|If-Range: {older}", 200 },
        { "Range: bytes=500-|If-Range: \"stale\"", 200 },
        { "Range: bytes=500-|If-None-Match: {etag}", 304 },
        { "Range: bytes=500-|If-Match: {etag}", 416 },
    };

    /// <summary>
    /// A weak tag satisfies If-None-Match but not If-Match or If-Range. If-Modified-Since must
    /// equal the file's date, so a newer date also gets the file, and it is ignored beside
    /// If-None-Match. A failed If-Match wins over a matching If-None-Match. Conditions are settled
    /// before the range: bytes=500- lies beyond the 100 bytes, yet gives 304 when If-None-Match
    /// matches, 200 when If-Range is stale, and 416 only when nothing else decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conditions))]
    public async Task Conditional_headers_answer_304_412_or_the_file_and_If_Range_decides_whether_a_range_is_served(string headers, int status)
    {
        await using var running = await RunningServices.StartAsync();
        var (etag, date) = await ValidatorsAsync(running);
        using var request = new HttpRequestMessage(HttpMethod.Get, s_data);
        foreach (var header in headers.Split('|'))
        {
            // Split at the first colon only, since dates contain colons too; the 2 skips the colon
            // and the space after it.
            var (name, value) = (header[..header.IndexOf(':')], header[(header.IndexOf(':') + 2)..]);
            // The tag already carries its quotes, so W/{etag} becomes a well-formed weak tag.
            value = value.Replace("{etag}", etag).Replace("{date}", Http(date)).Replace("{older}", Http(date.AddDays(-1))).Replace("{newer}", Http(date.AddDays(1)));
            // Added without validation because values such as "no date" would be refused by the
            // typed headers.
            request.Headers.TryAddWithoutValidation(name, value);
        }

        using var response = await running.Client.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, (int)response.StatusCode);
        switch (status)
        {
            case 200:
                Assert.Equal(running.Pack.Data, body);
                break;
            // Bytes 0-9 include both ends, so ten bytes are expected.
            case 206:
                Assert.Equal(running.Pack.Data[..10], body);
                break;
            // 304, 412 and 416 come without a body.
            default:
                Assert.Empty(body);
                break;
        }
        // the file's validators come with the file and with "not modified", never with an error
        bool described = status is 200 or 206 or 304;
        // The expected value is null for 412 and 416, so there the headers must be absent, not
        // merely different.
        Assert.Equal(described ? etag : null, response.Headers.ETag?.ToString());
        Assert.Equal(described ? date : null, response.Content.Headers.LastModified);
    }

    [Fact]
    public async Task The_validators_change_with_the_file_so_a_stale_If_Range_gets_the_new_file_whole()
    {
        await using var running = await RunningServices.StartAsync();
        var (etag, date) = await ValidatorsAsync(running);
        var path = Path.Combine(running.Pack.OutDir, "update", "Android", TestPack.Version, TestPack.DataFile);
        // 120 bytes in place of 100, so the length in the tag changes as well as the time.
        var changed = Enumerable.Range(0, 120).Select(i => (byte)(255 - i)).ToArray();
        File.WriteAllBytes(path, changed);
        // Set after the write, which stamps the current time. Five seconds past the old date gives
        // a known value that differs at the whole-second precision of HTTP dates.
        File.SetLastWriteTimeUtc(path, date.UtcDateTime.AddSeconds(5));

        using var request = new HttpRequestMessage(HttpMethod.Get, s_data);
        request.Headers.TryAddWithoutValidation("Range", "bytes=50-");
        // The tag from before the change. Had it still matched, the answer would be a 206 from
        // byte 50; as it doesn't, the range is dropped.
        request.Headers.TryAddWithoutValidation("If-Range", etag);
        using var response = await running.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(changed, await response.Content.ReadAsByteArrayAsync());
        long seconds = date.ToUnixTimeSeconds() + 5;
        // 78 is 120 in hexadecimal, the new length; the part before the dash is the new time in
        // Unix seconds.
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"\"{seconds:x}-78\""), response.Headers.ETag?.ToString());
        Assert.Equal(date.AddSeconds(5), response.Content.Headers.LastModified);
    }

    /// <summary>
    /// The first row is the condition that gives a GET a 304; for a POST it has to be 412.
    /// </summary>
    [Theory]
    [InlineData("If-None-Match", "{etag}")]
    [InlineData("If-Match", "\"other\"")]
    public async Task A_POST_whose_condition_fails_is_refused_with_412(string header, string value)
    {
        await using var running = await RunningServices.StartAsync();
        var (etag, _) = await ValidatorsAsync(running);
        // A form body is a kind the server takes, so the refusal comes from the condition and not
        // from the content type.
        using var form = new StringContent("file=data.bin", Encoding.UTF8, "application/x-www-form-urlencoded");
        using var request = new HttpRequestMessage(HttpMethod.Post, s_data) { Content = form };
        request.Headers.TryAddWithoutValidation(header, value.Replace("{etag}", etag));

        using var response = await running.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.PreconditionFailed, response.StatusCode);
    }

    [Fact]
    public async Task A_HEAD_of_a_current_copy_is_answered_304_with_its_validators()
    {
        await using var running = await RunningServices.StartAsync();
        var (etag, date) = await ValidatorsAsync(running);
        using var request = new HttpRequestMessage(HttpMethod.Head, s_data);
        request.Headers.TryAddWithoutValidation("If-None-Match", etag);

        using var response = await running.Client.SendAsync(request);

        Assert.Equal(HttpStatusCode.NotModified, response.StatusCode);
        Assert.Equal(etag, response.Headers.ETag?.ToString());
        Assert.Equal(date, response.Content.Headers.LastModified);
        // A 304 doesn't offer ranges, although a 200 for the whole file does.
        Assert.Empty(response.Headers.AcceptRanges);
    }

    /// <summary>
    /// Gives the tag with its quotes and the date as the server sent them, and fails the calling
    /// test early if the tag doesn't follow from the file.
    /// </summary>
    private static async Task<(string ETag, DateTimeOffset Date)> ValidatorsAsync(RunningServices running)
    {
        using var head = await running.Client.SendAsync(new HttpRequestMessage(HttpMethod.Head, s_data));
        var file = new FileInfo(Path.Combine(running.Pack.OutDir, "update", "Android", TestPack.Version, TestPack.DataFile));
        // Whole seconds, as in the tag; a fraction in the file's time is dropped. The 64 expected
        // below is 100 in hexadecimal, the file's length.
        long seconds = new DateTimeOffset(file.LastWriteTimeUtc).ToUnixTimeSeconds();
        // the form nginx gives: modification time and length in hexadecimal
        Assert.Equal(string.Create(CultureInfo.InvariantCulture, $"\"{seconds:x}-64\""), head.Headers.ETag?.ToString());
        return (head.Headers.ETag!.ToString(), head.Content.Headers.LastModified!.Value);
    }

    /// <summary>
    /// The "r" format converts to UTC and gives the HTTP form, such as "Thu, 01 Jan 1970 00:00:00
    /// GMT".
    /// </summary>
    private static string Http(DateTimeOffset date) => date.ToString("r", CultureInfo.InvariantCulture);
}
