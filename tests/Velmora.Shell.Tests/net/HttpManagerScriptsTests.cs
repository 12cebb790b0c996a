/*
 * Sends real HTTP requests through the shell's HttpManager to local test servers and checks what
 * the callback receives and which failures become crash reports. One server is the target; a
 * second one is given to the shell as its crash endpoint, so reports are counted apart from
 * requests. The Lua function onAnswer writes each answer into a shared recorder. Answers arrive
 * while frames are stepped, so tests wait through Answer, OneCrashReport or StepUntil before they
 * assert. Where nothing is expected, some extra frames are stepped first to give a wrong request
 * or report time to show up.
 */
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Net;

/// <summary>The scripts' requests: Lua callbacks, failures reported to the crash reporter, the form routine.</summary>
public sealed class HttpManagerScriptsTests : IDisposable
{
    private const string CrashPath = "/Report/AndroidReport/PostRequest";

    /// <summary>
    /// A body outside ASCII, so a wrong decoding of the answer would show in every test that
    /// compares the text.
    /// </summary>
    private readonly TestHttpServer _server = new() { ResponseBody = "好" };
    private readonly TestHttpServer _crashes = new();
    private readonly ShellRun _run;
    private readonly ScriptCalls _answers = new();

    public HttpManagerScriptsTests()
    {
        // The crash server must already exist here, as its address goes into the shell at the
        // start; field initialisers run before this body, so it does.
        _run = ShellRun.ForTestClass(crashEndpoint: _crashes.BaseUrl);
        LuaScripts.Env["answers"] = _answers;
        // tostring turns the success flag into text, which is why the tests compare with "true"
        // and "false" as strings.
        LuaScripts.Env.DoString("function onAnswer(ok, text) answers:Record(tostring(ok), text) end", "answer");
    }

    public void Dispose()
    {
        // The shell is shut down first, while the servers it talks to are still there.
        _run.Dispose();
        _server.Dispose();
        _crashes.Dispose();
    }

    private static HttpManager Http => HttpManager.Instance!;

    private static LuaFunction OnAnswer => (LuaFunction)LuaScripts.Env["onAnswer"]!;

    /// <summary>
    /// Steps frames until a callback was recorded, then insists on exactly one. The record is not
    /// cleared, so calling this twice in one assertion returns the same answer.
    /// </summary>
    private ScriptCall Answer()
    {
        _run.StepUntil(() => _answers.All.Count > 0, "the answer");
        return Assert.Single(_answers.All);
    }

    /// <summary>
    /// Builds a new array from the requests received so far, so each call sees reports that came in
    /// since the last one.
    /// </summary>
    private string[] CrashReports() => _crashes.Requests.Where(r => r.Path == CrashPath).Select(r => r.Text).ToArray();

    /// <summary>The one crash report the failure made (a second would have had time to arrive too).</summary>
    private string OneCrashReport()
    {
        _run.StepUntil(() => CrashReports().Length > 0, "the crash report");
        _run.Step(10);
        return Assert.Single(CrashReports());
    }

    [Fact]
    public void A_get_answers_the_script_on_the_main_thread_with_the_body()
    {
        Http.Get(_server.BaseUrl + "/notice?v=1", OnAnswer);

        var answer = Answer();
        Assert.Equal(("true", "好", true), (answer.Name, answer.Argument, answer.OnMainThread));
        Assert.Equal(("GET", "/notice?v=1"), (_server.Requests[0].Method, _server.Requests[0].Path));
    }

    [Fact]
    public void A_post_sends_the_text_as_utf8_plain_text()
    {
        Http.Post(_server.BaseUrl + "/say", "你好", OnAnswer);

        Assert.Equal("true", Answer().Name);
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "text/plain", "你好"), (request.Method, request.ContentType, request.Text));
    }

    [Fact]
    public void The_scripts_call_the_service_with_a_Lua_function()
    {
        LuaScripts.Env["url"] = _server.BaseUrl + "/lua";

        // The colon passes Instance as the object, as a game script would write it. The address
        // comes in through a global, so it need not be quoted into the chunk.
        LuaScripts.Env.DoString("luanet.import_type('HttpManager').Instance:Get(url, function(ok, text) answers:Record(tostring(ok), text) end)", "script");

        Assert.Equal(("true", "好"), (Answer().Name, Answer().Argument));
    }

    [Fact]
    public void A_get_to_an_unreachable_host_answers_false_once_logs_the_url_and_makes_one_crash_report()
    {
        string url = TestHttpServer.UnreachableUrl() + "/x";

        Http.Get(url, OnAnswer);

        var answer = Answer();
        Assert.Equal("false", answer.Name);
        // The wording of a connection error depends on the platform, so it only has to be there.
        Assert.NotEmpty(answer.Argument);
        Assert.Contains(_run.Logs.All, l => l.Message.StartsWith("HttpGetError, URL:" + url + ", Exception:", StringComparison.Ordinal));
        Assert.Contains("HttpGetError, URL:" + url, OneCrashReport(), StringComparison.Ordinal);
        // Checked again at the end: OneCrashReport has stepped at least ten more frames, in which
        // a second callback would have been recorded.
        Assert.Single(_answers.All);
    }

    [Fact]
    public void A_post_answered_with_an_error_status_is_a_failure_too()
    {
        // The exchange itself succeeds here; the status alone makes it a failure. The script is
        // given the status line and not the body "broken".
        using var failing = new TestHttpServer { StatusCode = 500, ResponseBody = "broken" };

        Http.Post(failing.BaseUrl + "/x", "body", OnAnswer);

        Assert.Equal(("false", "HTTP/1.1 500 Internal Server Error"), (Answer().Name, Answer().Argument));
        Assert.Contains("HttpPostError, URL:", OneCrashReport(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_request_without_a_callback_still_goes_out_and_reports_nothing()
    {
        // The cast picks the overload, since a bare null would also fit the one that takes a
        // delegate. This request is bound to fail, and without a callback that must make no crash
        // report.
        Http.Get(TestHttpServer.UnreachableUrl(), (LuaFunction?)null);
        Http.Post(_server.BaseUrl + "/fire", "and forget", (LuaFunction?)null);

        _run.StepUntil(() => _server.Requests.Count == 1, "the request");
        // The wait above only covers the post; these frames give the failed get time to report if
        // it were going to.
        _run.Step(30);
        Assert.Empty(CrashReports());
    }

    [Fact]
    public void A_hanging_server_ends_by_the_time_out_with_the_failure_callback()
    {
        using var hanging = new TestHttpServer { HoldAnswers = true };
        // One second keeps the test short, as the server accepts the request and never answers it.
        Http.TimeoutSeconds = 1;

        Http.Get(hanging.BaseUrl + "/slow", OnAnswer);

        Assert.Equal(("false", "Request timeout"), (Answer().Name, Answer().Argument));
    }

    [Fact]
    public void A_form_routine_of_an_empty_object_sends_a_get()
    {
        // An object without members leaves no fields to post, so the routine falls back to a get.
        Http.WWWForm(_server.BaseUrl + "/form", "{}", OnAnswer);

        Assert.Equal(("true", "好"), (Answer().Name, Answer().Argument));
        Assert.Equal("GET", Assert.Single(_server.Requests).Method);
    }

    [Fact]
    public void A_form_routine_posts_the_members_as_form_fields_in_member_order()
    {
        // A string, a number and a boolean cover the value kinds that become plain text. The last
        // name is percent-encoded from its UTF-8 bytes, E5 90 8D.
        Http.WWWForm(_server.BaseUrl + "/form", """{"a":"1","b":2,"名":true}""", OnAnswer);

        Assert.Equal("true", Answer().Name);
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "application/x-www-form-urlencoded", "a=1&b=2&%E5%90%8D=true"), (request.Method, request.ContentType, request.Text));
    }

    [Fact]
    public void A_form_routine_with_content_that_is_not_json_fails_at_once_and_reports_the_first_stage()
    {
        string url = _server.BaseUrl + "/form";

        Http.WWWForm(url, "not json", OnAnswer);

        Assert.Equal("false", Answer().Name);
        // "Try 1" marks the stage before anything is sent, which the empty request list on the
        // next line confirms.
        Assert.Contains($"URL:{url},Try 1,ERROR:", OneCrashReport(), StringComparison.Ordinal);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void A_form_routine_get_that_fails_reports_the_url_and_the_error()
    {
        using var hanging = new TestHttpServer { HoldAnswers = true };
        Http.TimeoutSeconds = 1;
        string url = hanging.BaseUrl + "/slow";

        Http.WWWGet(url, OnAnswer);

        Assert.Equal(("false", "Request timeout"), (Answer().Name, Answer().Argument));
        // A request that fails is reported without a "Try" number, unlike content that cannot be
        // read or a callback that raises an error.
        Assert.Contains($"URL:{url},ERROR:Request timeout", OneCrashReport(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_form_routine_whose_callback_fails_reports_the_second_stage()
    {
        string url = _server.BaseUrl + "/x";
        // The request succeeds and the error comes from the script's own callback, so the report
        // must name the second stage.
        LuaScripts.Env.DoString("function failing() error('no thanks') end", "failing");

        Http.WWWGet(url, (LuaFunction)LuaScripts.Env["failing"]!);

        Assert.Contains($"URL:{url},Try 2,ERROR:", OneCrashReport(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_filled_override_slot_runs_instead_of_the_request()
    {
        // An override gets the manager as its first argument, then the call's own. It records the
        // address under its own name and never calls the callback, so the record shows that it ran
        // in place of the request.
        LuaScripts.Env.DoString("function overrideGet(self, url, callback) answers:Record('overridden', url) end", "override");
        HttpManager.__Hotfix0_Get = (LuaFunction)LuaScripts.Env["overrideGet"]!;
        try
        {
            Http.Get(_server.BaseUrl + "/never", OnAnswer);
        }
        finally
        {
            // The slot is static: left filled, it would swallow the gets of later tests.
            HttpManager.__Hotfix0_Get = null;
        }

        Assert.Equal(("overridden", _server.BaseUrl + "/never"), (Answer().Name, Answer().Argument));
        // Gives a request that went out despite the override some frames to reach the server.
        _run.Step(5);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public void The_host_get_writes_its_url_to_the_log_and_answers_with_a_delegate()
    {
        (bool Ok, string Text)? answer = null;

        // The nullable tuple stays null until the delegate has run, which is what the wait below
        // looks at.
        Http.Get(_server.BaseUrl + "/host", (ok, text) => answer = (ok, text));

        _run.StepUntil(() => answer is not null, "the answer");
        Assert.Equal((true, "好"), answer);
        Assert.True(_run.Logs.Contains(_server.BaseUrl + "/host"));
    }
}
