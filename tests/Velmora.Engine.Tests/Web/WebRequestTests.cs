/*
 * Exercises WebRequest against local servers, files and a custom scheme, and checks both results
 * and error reporting. A request works in the background and queues its completion on the player's
 * dispatcher, so IsDone turns true only when a frame runs. Most tests therefore send a request and
 * call Finish, which steps frames until it is done, before they assert. Each test gets its own
 * player and server, released in Dispose.
 */
using System.Diagnostics;
using System.Text;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Web;

public sealed class WebRequestTests : IDisposable
{
    private readonly TestPlayer _t = new();
    private readonly LoopbackHttpServer _server = new();
    /// <summary>
    /// Captured while the test instance is constructed, on the thread that later steps the frames.
    /// </summary>
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public void Dispose()
    {
        _server.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void A_GET_sends_its_headers_and_completes_on_the_main_thread_only_when_a_frame_drains()
    {
        _server.Respond = _ => (200, "OK", "hello", "X-Answer: 42\r\n");
        int? completedOn = null;
        var request = WebRequest.Get($"{_server.BaseUrl}/files/a.txt?v=1").SetRequestHeader("X-Token", "abc");
        // Attached before Send, so the completion cannot be missed.
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        request.Send();

        // Waits for the background work to queue its completion without running a frame. Calling
        // Finish here would step frames and hide the state checked next: response in, request not
        // yet done.
        Eventually.Holds(() => _t.Player.Dispatcher.Pending > 0);
        Assert.False(request.IsDone);
        _t.Step();

        Assert.True(request.IsSuccess);
        Assert.Equal(_mainThread, completedOn);
        // The header was sent as "X-Answer" and is read as "x-answer", so the lookup must ignore
        // case.
        Assert.Equal((200L, "hello", "42"), (request.ResponseCode, request.Text, request.ResponseHeaders["x-answer"]));
        var received = Assert.Single(_server.Requests);
        Assert.Equal(("GET", "/files/a.txt?v=1", "abc"), (received.Method, received.Path, received.Headers["X-Token"]));
    }

    [Fact]
    public void A_POST_sends_its_body_and_content_type()
    {
        var request = WebRequest.Post($"{_server.BaseUrl}/report", "{\"a\":\"中文\"}", "application/json; charset=utf-8").Send();
        Finish(request);

        Assert.True(request.IsSuccess);
        var received = Assert.Single(_server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/json; charset=utf-8", received.Headers["Content-Type"]);
        // The Chinese characters make this a check of the encoding too: the bytes on the wire have
        // to be UTF-8.
        Assert.Equal("{\"a\":\"中文\"}", Encoding.UTF8.GetString(received.Body));
    }

    [Fact]
    public void Form_fields_are_posted_url_encoded()
    {
        Finish(WebRequest.PostForm($"{_server.BaseUrl}/form", [new("name", "a b&c"), new("id", "7")]).Send());

        var received = Assert.Single(_server.Requests);
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        // Spaces become %20, not a plus sign, and the ampersand inside the value becomes %26, so
        // it cannot be taken for a field separator.
        Assert.Equal("name=a%20b%26c&id=7", Encoding.UTF8.GetString(received.Body));
    }

    /// <summary>
    /// A redirect status counts as an error here just like 404 and 500. In each case the code and
    /// body stay readable next to the error.
    /// </summary>
    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    [InlineData(302, "Found")]
    public void A_status_outside_2xx_is_an_error_naming_the_status(int status, string reason)
    {
        _server.Respond = _ => (status, reason, "details", string.Empty);
        var request = WebRequest.Get($"{_server.BaseUrl}/missing").Send();
        Finish(request);

        Assert.False(request.IsSuccess);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.Error);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal("details", request.Text);
    }

    [Fact]
    public void A_server_that_never_answers_times_out_within_the_time_out()
    {
        using var silent = new SilentServer();
        var request = WebRequest.Get($"{silent.BaseUrl}/hang");
        request.TimeoutSeconds = 1;
        var clock = Stopwatch.StartNew();
        request.Send();
        Finish(request);

        Assert.Equal("Request timeout", request.Error);
        // The limit is 1 second. The lower bound leaves a little room for timer inaccuracy, and
        // the upper one for a slow machine and the frames Finish has to run.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(5));
    }

    [Fact]
    public void Abort_completes_a_request_in_flight_with_an_error()
    {
        using var silent = new SilentServer();
        var request = WebRequest.Get($"{silent.BaseUrl}/hang").Send();
        // Called straight after Send while the server stays silent, so the abort is what ends the
        // request. The exact text tells it apart from a timeout.
        request.Abort();
        Finish(request);

        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_refused_connection_is_an_error()
    {
        var request = WebRequest.Get($"{ClosedPort.BaseUrl()}/x").Send();
        Finish(request);

        Assert.False(request.IsSuccess);
        Assert.False(string.IsNullOrEmpty(request.Error));
        // No response ever arrived, so there is no status to report and the code stays 0. The
        // message depends on the platform, which is why it is only required to be non-empty.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void A_file_URL_reads_the_file_and_a_missing_file_is_an_error()
    {
        // The spaces in the folder and file names become %20 in the URL, so the request must
        // decode the path before it opens the file.
        var folder = Directory.CreateTempSubdirectory("velmora web ");
        try
        {
            var path = Path.Combine(folder.FullName, "Files list.txt");
            File.WriteAllBytes(path, [1, 2, 3]);
            var present = WebRequest.Get(new Uri(path).AbsoluteUri).Send();
            var missing = WebRequest.Get(new Uri(Path.Combine(folder.FullName, "none.txt")).AbsoluteUri).Send();
            Finish(present);
            Finish(missing);

            Assert.True(present.IsSuccess);
            Assert.Equal([1, 2, 3], present.Bytes);
            Assert.False(missing.IsSuccess);
            Assert.NotNull(missing.Error);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("bad content type")]
    [InlineData("scheme handler fault")]
    public void A_request_that_cannot_be_made_still_completes_with_an_error(string fault)
    {
        // Registered for both cases, though only the second uses it. The handler's exception must
        // end up in Error: if it escaped from Send the test would fail there, and if it were lost
        // the request would never be done.
        WebRequest.RegisterScheme("broken", (_, _) => throw new InvalidDataException("handler fault"));
        var request = fault == "bad content type"
            ? WebRequest.Post($"{_server.BaseUrl}/x", "body", "not a content type")
            : WebRequest.Get("broken://anything");
        request.Send();
        Finish(request);

        Assert.False(request.IsSuccess);
        Assert.NotNull(request.Error);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        var request = WebRequest.Get($"{_server.BaseUrl}/once").Send();

        Assert.Throws<InvalidOperationException>(() => request.Send());
        // The server is reached in the background, so requests can be counted only after this one
        // has finished.
        Finish(request);
        Assert.Single(_server.Requests);
    }

    /// <summary>Runs frames until the request has completed on the main thread.</summary>
    private void Finish(WebRequest request) => Eventually.Holds(() =>
    {
        // Each check runs one frame first; without it the queued completion would stay pending and
        // IsDone would never change.
        _t.Step();
        return request.IsDone;
    });
}
