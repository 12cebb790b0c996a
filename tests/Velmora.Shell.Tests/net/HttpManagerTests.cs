/*
 * Checks HttpManager's Post with a .NET delegate as callback, against a local test server. Post
 * returns before the answer is there, so each test has to step its ShellRun until the callback has
 * run or the server has seen the request. PostAndWait does this for the plain cases, while the
 * tests on time-outs, failing callbacks and missing callbacks step the run themselves.
 */
using System.Text;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Net;

public sealed class HttpManagerTests
{
    /// <summary>
    /// Record equality lets a test compare the flag, text and thread in one assertion.
    /// </summary>
    private sealed record Answer(bool Ok, string Text, bool OnMainThread);

    /// <summary>
    /// The callback stores its arguments in a local that stays null until then, which is the
    /// condition for stepping on. The thread is checked inside the callback, because afterwards it
    /// could no longer be told.
    /// </summary>
    private static Answer PostAndWait(ShellRun run, string url, string content, string mediaType = "text/plain")
    {
        Answer? answer = null;
        HttpManager.Instance!.Post(url, content, Encoding.UTF8, mediaType,
            (ok, text) => answer = new Answer(ok, text, run.Player.IsMainThread));
        run.StepUntil(() => answer is not null, "the answer");
        return answer!;
    }

    [Fact]
    public void A_post_sends_the_encoded_body_with_its_media_type_and_answers_on_the_main_thread()
    {
        using var server = new TestHttpServer { ResponseBody = "收到" };
        using var run = new ShellRun();

        var answer = PostAndWait(run, server.BaseUrl + "/echo", "{\"名\":1}", "application/json");

        Assert.Equal(new Answer(true, "收到", true), answer);
        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "/echo", "application/json", "{\"名\":1}"), (request.Method, request.Path, request.ContentType, request.Text));
    }

    [Fact]
    public void An_error_status_is_a_failure_naming_the_status()
    {
        using var server = new TestHttpServer { StatusCode = 500, ResponseBody = "broken" };
        using var run = new ShellRun();

        var answer = PostAndWait(run, server.BaseUrl + "/x", "body");

        Assert.Equal(new Answer(false, "HTTP/1.1 500 Internal Server Error", true), answer);
        Assert.Single(server.Requests);
    }

    [Fact]
    public void An_unreachable_host_is_a_failure_with_the_error_text()
    {
        using var run = new ShellRun();

        var answer = PostAndWait(run, TestHttpServer.UnreachableUrl() + "/x", "body");

        // The error text depends on the platform, so only its presence is checked.
        Assert.False(answer.Ok);
        Assert.NotEmpty(answer.Text);
    }

    [Fact]
    public void A_slow_host_leaves_the_frames_running_and_times_out()
    {
        using var server = new TestHttpServer { HoldAnswers = true };
        using var run = new ShellRun();
        HttpManager.Instance!.TimeoutSeconds = 1;
        Answer? answer = null;

        HttpManager.Instance.Post(server.BaseUrl + "/slow", "body", Encoding.UTF8, "text/plain", (ok, text) => answer = new Answer(ok, text, true));
        int frame = Time.FrameCount;
        // Waiting for the arrival makes sure the request is really pending during the ten steps
        // below. Those steps must take less than the one-second time-out, or the answer would no
        // longer be null.
        run.StepUntil(() => server.Requests.Count == 1, "the request to arrive");
        run.Step(10);

        Assert.Null(answer);
        // StepUntil may have run frames as well, so the count can be higher than ten. It shows
        // that Post does not block the frame loop.
        Assert.True(Time.FrameCount >= frame + 10);
        run.StepUntil(() => answer is not null, "the time-out");
        Assert.Equal(new Answer(false, "Request timeout", true), answer);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_escape()
    {
        using var server = new TestHttpServer();
        using var run = new ShellRun();
        bool called = false;

        HttpManager.Instance!.Post(server.BaseUrl + "/x", "body", Encoding.UTF8, "text/plain", (_, _) =>
        {
            // The flag is set before the throw, since nothing after it would run and StepUntil
            // would wait in vain.
            called = true;
            throw new InvalidOperationException("callback broke");
        });
        run.StepUntil(() => called, "the callback");

        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("callback broke"));
    }

    [Fact]
    public void Without_a_callback_the_request_still_goes_out()
    {
        using var server = new TestHttpServer();
        using var run = new ShellRun();

        // With no callback to wait for, the request seen by the server is the only sign that it
        // was sent.
        HttpManager.Instance!.Post(server.BaseUrl + "/fire", "and forget", Encoding.UTF8, "text/plain", null);

        run.StepUntil(() => server.Requests.Count == 1, "the request");
        Assert.Equal("and forget", server.Requests[0].Text);
    }
}
