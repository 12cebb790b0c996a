/*
 * Checks how the content server delivers a file of the update set: whole, in one range, in several
 * ranges, as headers only, or in answer to a posted form. It also checks that other paths and
 * other kinds of body are refused. Each test starts its own services, sends one request over HTTP
 * and compares the answer with the pack's bytes in memory. The data file is 100 bytes long, so its
 * valid positions run from 0 to 99, and range ends are inclusive.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Velmora.DevServer.Tests.Infrastructure;

namespace Velmora.DevServer.Tests.Http;

public sealed class ContentServerTests
{
    // Range header, expected status, first byte and length of the body, expected Content-Range
    public static TheoryData<string?, HttpStatusCode, int, int, string?> Ranges => new()
    {
        { null, HttpStatusCode.OK, 0, 100, null },
        { "bytes=0-9", HttpStatusCode.PartialContent, 0, 10, "bytes 0-9/100" },
        { "bytes=40-59", HttpStatusCode.PartialContent, 40, 20, "bytes 40-59/100" },
        { "bytes=90-", HttpStatusCode.PartialContent, 90, 10, "bytes 90-99/100" },
        { "bytes=-10", HttpStatusCode.PartialContent, 90, 10, "bytes 90-99/100" },
        { "bytes=-500", HttpStatusCode.PartialContent, 0, 100, "bytes 0-99/100" },
        { "bytes=95-100", HttpStatusCode.PartialContent, 95, 5, "bytes 95-99/100" },
        { "bytes=99-99", HttpStatusCode.PartialContent, 99, 1, "bytes 99-99/100" },
        { "bytes=100-", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0, "bytes */100" },
        { "bytes=150-200", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0, "bytes */100" },
        { "bytes=0-9,150-200", HttpStatusCode.PartialContent, 0, 10, "bytes 0-9/100" },
        { "bytes= 5 - 9", HttpStatusCode.PartialContent, 5, 5, "bytes 5-9/100" },
        { "bytes=0-79,20-99", HttpStatusCode.OK, 0, 100, null },
        { "lines=0-5", HttpStatusCode.OK, 0, 100, null },
        { "bytes=", HttpStatusCode.OK, 0, 100, null },
        { "bytes=9-3", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0, "bytes */100" },
        { "bytes=-0", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0, "bytes */100" },
        { "bytes=x-5", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0, "bytes */100" },
        { "bytes=99999999999999999999-", HttpStatusCode.RequestedRangeNotSatisfiable, 0, 0, "bytes */100" },
    };

    /// <summary>
    /// An end past the file is cut back: 95-100 gives five bytes, and -500 gives all 100 but still
    /// as a 206. A range starting at 100 or later can't be met, yet beside one that can it is just
    /// dropped, leaving a plain single range. The ranges 0-79 and 20-99 add up to 160 bytes, more
    /// than the file, and get it whole. An unknown unit or an empty list counts as no range, while
    /// a reversed, unreadable or overflowing one gets 416.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task A_GET_answers_its_range_with_206_the_whole_file_with_200_and_a_range_it_cannot_give_with_416(
        string? range, HttpStatusCode status, int first, int length, string? contentRange)
    {
        await using var running = await RunningServices.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, TestPack.UrlPath(TestPack.DataFile));
        // Null stands for a request without the header. The others skip validation, since the
        // client's typed header would refuse the malformed ones.
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);

        using var response = await running.Client.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(status, response.StatusCode);
        // For a 416 both first and length are 0, so this expects an empty body.
        Assert.Equal(running.Pack.Data.AsSpan(first, length).ToArray(), body);
        // A 416 still tells the file's length, with a star in place of the range.
        Assert.Equal(contentRange, response.Content.Headers.ContentRange?.ToString());
        if (status != HttpStatusCode.RequestedRangeNotSatisfiable)
            Assert.Equal(length, response.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task Several_ranges_come_as_a_multipart_body_with_one_part_each()
    {
        await using var running = await RunningServices.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Get, TestPack.UrlPath(TestPack.DataFile));
        // Two bytes and three bytes, far apart and together smaller than the file, so they are
        // neither merged nor answered with the whole file.
        request.Headers.TryAddWithoutValidation("Range", "bytes=0-1,50-52");

        using var response = await running.Client.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        var type = response.Content.Headers.ContentType!;
        Assert.Equal("multipart/byteranges", type.MediaType);
        // The server picks the boundary, so it is read from the answer; Single fails if it is
        // missing or given twice.
        var boundary = type.Parameters.Single(p => p.Name == "boundary").Value!;
        var expected = new List<byte>();
        // The body is rebuilt byte by byte. The end is inclusive and a C# range's is not, hence
        // the + 1: 50 to 52 is three bytes.
        foreach (var (from, to) in new[] { (0, 1), (50, 52) })
        {
            // Each part, the first included, opens with a line break before its boundary, so the
            // body itself starts with one.
            expected.AddRange(Encoding.ASCII.GetBytes($"\r\n--{boundary}\r\nContent-Type: application/octet-stream\r\nContent-Range: bytes {from}-{to}/100\r\n\r\n"));
            expected.AddRange(running.Pack.Data[from..(to + 1)]);
        }
        // The two dashes after the boundary close the last part.
        expected.AddRange(Encoding.ASCII.GetBytes($"\r\n--{boundary}--\r\n"));
        Assert.Equal(expected, body);
        // The length covers boundaries and part headers too, not just the five bytes of data.
        Assert.Equal(body.Length, response.Content.Headers.ContentLength);
    }

    [Theory]
    [InlineData(null, 200, 100)]
    [InlineData("bytes=10-19", 206, 10)]
    public async Task A_HEAD_gives_the_headers_a_GET_would_without_the_body(string? range, int status, long length)
    {
        await using var running = await RunningServices.StartAsync();
        using var request = new HttpRequestMessage(HttpMethod.Head, TestPack.UrlPath(TestPack.DataFile));
        if (range is not null)
            request.Headers.TryAddWithoutValidation("Range", range);

        using var response = await running.Client.SendAsync(request);

        Assert.Equal(status, (int)response.StatusCode);
        // Content-Length states what a GET would send, although no body follows: 10 for bytes 10
        // to 19.
        Assert.Equal(length, response.Content.Headers.ContentLength);
        // as nginx: a whole file offers ranges, a part does not again
        Assert.Equal(status == 200 ? ["bytes"] : [], response.Headers.AcceptRanges);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_POST_of_the_download_form_answers_the_whole_file()
    {
        await using var running = await RunningServices.StartAsync();
        using var form = new StringContent("file=data.bin", System.Text.Encoding.UTF8);
        // Replaces the text/plain type that StringContent sets by default. The charset parameter
        // is there on purpose: the server has to recognise the form type with it attached.
        form.Headers.ContentType = MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded;charset=UTF-8");

        using var response = await running.Client.PostAsync(TestPack.UrlPath(TestPack.DataFile), form);

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(running.Pack.Data, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_POST_with_another_kind_of_body_is_refused()
    {
        await using var running = await RunningServices.StartAsync();
        // The path is the same one the form test posts to, so only the content type can cause the
        // refusal.
        using var json = new StringContent("{}", System.Text.Encoding.UTF8, "application/json");

        using var response = await running.Client.PostAsync(TestPack.UrlPath(TestPack.DataFile), json);

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
    }

    /// <summary>
    /// A missing file, a folder and paths that climb out with encoded slashes, dots or backslashes.
    /// Files are kept under update/Android and the version in the output folder, so three steps up
    /// would reach the output folder itself. The last row asks for the stamp file directly.
    /// </summary>
    [Theory]
    [InlineData("/Android/5.0.301/missing.bin")]
    [InlineData("/Android/5.0.301")]
    [InlineData("/Android/5.0.301/..%2F..%2F..%2Fcontent.stamp")]
    [InlineData("/Android/5.0.301/%2E%2E/%2E%2E/%2E%2E/content.stamp")]
    [InlineData("/Android/5.0.301/..%5C..%5C..%5Ccontent.stamp")]
    [InlineData("/content.stamp")]
    public async Task Nothing_outside_the_update_sets_is_served(string path)
    {
        await using var running = await RunningServices.StartAsync();

        using var response = await running.Client.GetAsync(path);

        // The same 404 for each row, so the answer doesn't tell a file that is kept back from one
        // that doesn't exist.
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
