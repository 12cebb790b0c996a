/*
 * Raises errors in a ShellRun and checks both the report that reaches a local TestHttpServer and
 * the line the shell logs about the answer. A typical test starts the run against the server,
 * calls GameStart.UpCrashStack or the engine log, steps frames until the expected answers are
 * logged, then compares the request bodies with ReportText. Reports carry device values held in
 * statics, so the constructor pins these and Dispose restores them. The report rate is static too:
 * a test that lowers it does so before it creates its run.
 */
using System.Text.Json;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class CrashReportTests : IDisposable
{
    /// <summary>
    /// Stops just before the word for success or failure, so one filter finds the answers of both
    /// outcomes.
    /// </summary>
    private const string AnswerPrefix = "[Info][Normal]:\tCrash日志上传";
    private readonly TestHttpServer _server = new();
    /// <summary>
    /// Taken by a field initializer, which runs before the constructor body overwrites the statics.
    /// The order must match the assignment in Dispose: model and name are both strings and the two
    /// memory sizes both ints, so a swapped pair would still compile.
    /// </summary>
    private readonly (string, string, DeviceType, int, int, NetworkReachability, string) _device =
        (DeviceInfo.Model, DeviceInfo.Name, DeviceInfo.Type, DeviceInfo.SystemMemoryMB, DeviceInfo.GraphicsMemoryMB, DeviceInfo.Reachability, Application.PlatformName);

    public CrashReportTests()
    {
        // These values are spelled out again in ReportText; change both together.
        DeviceInfo.Model = "Model X";
        DeviceInfo.Name = "Bench Phone";
        DeviceInfo.Type = DeviceType.Handheld;
        DeviceInfo.SystemMemoryMB = 4096;
        DeviceInfo.GraphicsMemoryMB = 512;
        DeviceInfo.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Application.PlatformName = "Android";
    }

    public void Dispose()
    {
        // Some tests lower CrashReportsPerMinute on this static; without the reset the next test
        // would inherit their limit.
        CrashReportSettings.Current = new CrashReportSettings();
        _server.Dispose();
        (DeviceInfo.Model, DeviceInfo.Name, DeviceInfo.Type, DeviceInfo.SystemMemoryMB, DeviceInfo.GraphicsMemoryMB, DeviceInfo.Reachability, Application.PlatformName) = _device;
    }

    /// <summary>
    /// Builds the expected text from the pinned device values. Count appears only from 2 upwards
    /// and Message only when it is not empty: ReportText("A", count: 2) ends with
    /// "SystemMemorySize:4096;Count:2;", a line break and "StackTrace:A;".
    /// </summary>
    private static string ReportText(string trace, string wifi = "Wifi", int count = 1, string message = "") =>
        $"GameVersion:5.0.300;Platform:Android;WifiState:{wifi};DeviceModel:Model X;DeviceName:Bench Phone;DeviceType:Handheld;" +
        $"GraphicsMemorySize:512;SystemMemorySize:4096;" + (count > 1 ? $"Count:{count};" : "") + (message.Length > 0 ? $"Message:{message};" : "") +
        $"\nStackTrace:{trace};";

    private static string[] Answers(ShellRun run) => run.Logs.Shell.Where(l => l.StartsWith(AnswerPrefix, StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// Passes on at least the given count of answers since the run began, so it cannot show that
    /// too many were sent; the tests check the number of requests for that.
    /// </summary>
    private static void WaitForAnswers(ShellRun run, int count) => run.StepUntil(() => Answers(run).Length >= count, $"{count} crash-report answers");

    /// <summary>
    /// Decodes one posted body. It also asserts that the JSON has exactly the two properties in
    /// this order, so each test that reads a report through it checks the shape as well.
    /// </summary>
    private static (string Type, string Datas) Record(RecordedRequest request)
    {
        var json = JsonDocument.Parse(request.Text).RootElement;
        Assert.Equal(["type", "datas"], json.EnumerateObject().Select(p => p.Name));
        return (json.GetProperty("type").GetString()!, json.GetProperty("datas").GetString()!);
    }

    [Fact]
    public void An_error_is_posted_as_json_and_the_answer_is_logged()
    {
        // The trailing slash is deliberate: the request path below must still have a single slash
        // before "Report". The other tests pass the address without one.
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl + "/");

        GameStart.UpCrashStack(LogType.Error, "A", false);
        WaitForAnswers(run, 1);

        // The doubled backslash makes the two characters JSON uses for a line break. ReportText
        // holds the real line break, which Record gets back by parsing.
        const string json = "{\"type\":\"Error\",\"datas\":\"GameVersion:5.0.300;Platform:Android;WifiState:Wifi;DeviceModel:Model X;DeviceName:Bench Phone;" +
                            "DeviceType:Handheld;GraphicsMemorySize:512;SystemMemorySize:4096;\\nStackTrace:A;\"}";
        var request = Assert.Single(_server.Requests);
        Assert.Equal(("POST", "/Report/AndroidReport/PostRequest", "application/json"), (request.Method, request.Path, request.ContentType));
        Assert.Equal(json, request.Text);
        Assert.Equal(("Error", ReportText("A")), Record(request));
        // The logged answer ends with the very JSON that was posted.
        Assert.Equal(["[Info][Normal]:\tCrash日志上传成功：stored," + json], Answers(run));
        Assert.Equal("A", GameStart.CrashInfo);
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "NotWifi")]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "Wifi")]
    [InlineData(NetworkReachability.NotReachable, "Wifi")]
    public void The_wifi_state_is_NotWifi_only_on_carrier_data(NetworkReachability reachability, string wifi)
    {
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        // Changed after the run has started, so the report has to read the reachability when the
        // error is raised and not at startup.
        DeviceInfo.Reachability = reachability;

        GameStart.UpCrashStack(LogType.Exception, "trace", false);
        WaitForAnswers(run, 1);

        // An Exception is posted as type "Crash", while an Error is posted as "Error".
        Assert.Equal(("Crash", ReportText("trace", wifi)), Record(Assert.Single(_server.Requests)));
    }

    /// <summary>
    /// Repeats are counted by trace and not by adjacency: in "A,A,B,B,A" the last A comes after B
    /// and still gives A:3 beside B:2, two reports for five errors.
    /// </summary>
    [Theory]
    [InlineData("A,A", "A:2")]
    [InlineData("A,B,A", "A:2,B:1")]
    [InlineData("A,A,B,B,A", "A:3,B:2")]
    public void The_same_error_is_sent_once_with_the_count_of_its_repeats(string traces, string reports)
    {
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);

        foreach (var trace in traces.Split(','))
            GameStart.UpCrashStack(LogType.Error, trace, false);
        // "A:3,B:2" becomes ReportText("A", count: 3) and ReportText("B", count: 2); a count of 1
        // leaves the Count part out. Both sides are sorted before comparing, so the order of
        // arrival does not matter.
        var expected = reports.Split(',').Select(r => r.Split(':')).Select(r => ReportText(r[0], count: int.Parse(r[1]))).Order().ToList();
        WaitForAnswers(run, expected.Count);
        // Three more seconds at 30 frames each, so that a repeat wrongly sent as a report of its
        // own would arrive and lengthen the list.
        run.Step(90);

        Assert.Equal(expected, _server.Requests.Select(r => Record(r).Datas).Order());
    }

    [Fact]
    public void Two_alternating_errors_by_the_thousand_send_two_reports_and_more_errors_than_the_minute_allows_wait_their_turn()
    {
        CrashReportSettings.Current = new CrashReportSettings { CrashReportsPerMinute = 3 };
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);

        // Even numbers raise A and odd ones B, 500 each, which makes two reports. With the four
        // others below, six reports compete for three places.
        for (int i = 0; i < 1000; i++)
            GameStart.UpCrashStack(LogType.Error, i % 2 == 0 ? "A" : "B", false);
        for (int i = 0; i < 4; i++)
            GameStart.UpCrashStack(LogType.Error, "other " + i, false);
        WaitForAnswers(run, 3);
        // ten more seconds bring half a report's allowance: nothing more leaves
        run.Step(300);
        Assert.Equal(3, _server.Requests.Count);

        // twenty seconds a report, until all six are out
        run.StepUntil(() => _server.Requests.Count == 6, "the other reports", timeoutSeconds: 60);
        // the three of the first minute may reach the server in any order
        var sent = _server.Requests.Select(r => Record(r).Datas).ToList();
        // A and B were raised first, so only one of the others fits into the first three.
        Assert.Equal(new[] { ReportText("A", count: 500), ReportText("B", count: 500), ReportText("other 0") }.Order(), sent.Take(3).Order());
        // Compared unsorted: these leave one at a time, 60 / 3 = 20 seconds apart, so they must
        // arrive in the order they were raised.
        Assert.Equal(Enumerable.Range(1, 3).Select(i => ReportText("other " + i)), sent.Skip(3));
    }

    /// <summary>
    /// A source path in a stack frame shrinks to its file name, in Unix and Windows form, even when
    /// it lies under the home folder; other home paths keep their tail behind "~". The host matches
    /// in any case, and the user only as a whole word: "announced" keeps its "ann".
    /// </summary>
    [Theory]
    [InlineData("   at Game.Run() in /home/ann/build/velmora/src/Game.cs:line 12", "   at Game.Run() in Game.cs:line 12")]
    [InlineData(@"   at Game.Run() in C:\Users\ann\src\Game.cs:line 7", "   at Game.Run() in Game.cs:line 7")]
    [InlineData("could not open /home/ann/.local/share/Velmora/slgDB.db", "could not open ~/.local/share/Velmora/slgDB.db")]
    [InlineData("DeviceName:ANN-LAPTOP;user ann announced", "DeviceName:<host>;user <user> announced")]
    [InlineData("loaded /opt/velmora/bin/Velmora.Shell.dll", "loaded <app>/Velmora.Shell.dll")]
    public void A_report_names_no_host_user_home_or_build_folder(string text, string scrubbed)
    {
        // Host, user, home and program folder are passed in, so the result does not depend on the
        // machine running the test. The program folder comes with its trailing slash, and the
        // result still has one after "<app>".
        Assert.Equal(scrubbed, CrashReportScrubber.Scrub(text, "ann-laptop", "ann", "/home/ann", "/opt/velmora/bin/"));
    }

    [Fact]
    public void A_report_still_gathering_its_repeats_at_quit_is_sent_then()
    {
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        // No frame is stepped between the two errors and the quit, so the report is still open for
        // repeats when Quit is called.
        GameStart.UpCrashStack(LogType.Error, "late", false);
        GameStart.UpCrashStack(LogType.Error, "late", false);

        run.Player.Quit();
        // The frames go on after Quit, which gives the request time to leave; the report arrives
        // with both errors counted, and no pending file is written beside it.
        run.StepUntil(() => _server.Requests.Count == 1, "the report");

        Assert.Equal(ReportText("late", count: 2), Record(_server.Requests[0]).Datas);
        Assert.False(File.Exists(CrashReportQueue.PendingPath));
    }

    [Fact]
    public void Reports_the_minute_does_not_let_go_at_quit_are_kept_and_sent_at_the_next_start()
    {
        CrashReportSettings.Current = new CrashReportSettings { CrashReportsPerMinute = 1 };
        // Declared without using, because this run has to end in the middle of the test, before
        // the next one starts on its data.
        var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        GameStart.UpCrashStack(LogType.Error, "the minute's one", false);
        // Spends the only report the minute allows, so the next error has to wait.
        WaitForAnswers(run, 1);
        GameStart.UpCrashStack(LogType.Error, "at the end", false);
        run.Player.Quit();
        run.Step();
        Assert.Single(_server.Requests);
        Assert.True(File.Exists(CrashReportQueue.PendingPath));
        // Read before the next start, which sends the kept report and removes the file.
        var kept = File.ReadAllText(CrashReportQueue.PendingPath);
        run.Dispose();

        // keepData lets the second run find the first one's pending file. The server is shared, so
        // its requests add up to two, while the new run's log starts empty and one answer is
        // enough.
        using var next = new ShellRun(crashEndpoint: _server.BaseUrl, keepData: true);
        WaitForAnswers(next, 1);
        Assert.Equal(2, _server.Requests.Count);
        // The file holds the posted JSON followed at most by white space, so the kept report goes
        // out unchanged.
        Assert.Equal(kept.TrimEnd(), _server.Requests[1].Text);
        Assert.Equal(("Error", ReportText("at the end")), Record(_server.Requests[1]));
        Assert.False(File.Exists(CrashReportQueue.PendingPath));
    }

    [Fact]
    public void A_data_folder_that_cannot_keep_the_waiting_reports_is_told_and_the_quit_goes_on()
    {
        CrashReportSettings.Current = new CrashReportSettings { CrashReportsPerMinute = 1 };
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        GameStart.UpCrashStack(LogType.Error, "the minute's one", false);
        WaitForAnswers(run, 1);
        // a folder where the file should go: writing it fails as a full or read-only disk would
        Directory.CreateDirectory(CrashReportQueue.PendingPath);
        // The minute's allowance is used up, so at quit this report can only be written to the
        // file, which the folder prevents.
        GameStart.UpCrashStack(LogType.Error, "unkept", false);

        run.Player.Quit();
        run.Step();

        Assert.Contains(run.Logs.All, l => l.Type == LogType.Warning && l.Message.StartsWith("GameStart: 1 crash reports not sent yet cannot be kept for the next start", StringComparison.Ordinal));
        // The failure may be told only as a warning: logged errors become crash reports
        // themselves.
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Theory]
    [InlineData("   at LuaScriptErrors.ThrowHostError(Exception e)\n   at LuaBehaviour.Update()")]
    [InlineData("   at GlobalMessager.Uninitialize()\n   at GameStart.OnApplicationQuit()\n   at Velmora.Engine.World.Invoke()")]
    public void Script_errors_and_the_quit_handling_are_not_reported_and_keep_the_last_trace(string trace)
    {
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        GameStart.CrashInfo = "earlier";

        GameStart.UpCrashStack(LogType.Exception, trace, false);
        // Raised after the trace that must be ignored. Once its answer is in, a single request
        // shows that only the marker was sent.
        GameStart.UpCrashStack(LogType.Error, "marker", false);
        WaitForAnswers(run, 1);

        Assert.Equal(ReportText("marker"), Record(Assert.Single(_server.Requests)).Datas);
        Assert.Equal("marker", GameStart.CrashInfo);
        // The rows above spell these frames as plain text; the two checks tie the constants to the
        // same names, so that a changed constant is noticed here.
        Assert.Contains(LuaScriptErrors.ConversionStepName, "   at LuaScriptErrors.ThrowHostError(Exception e)");
        Assert.Equal("GameStart.OnApplicationQuit", GameStart.QuitStepName);
    }

    [Fact]
    public void A_text_of_its_own_is_sent_as_it_is_even_when_it_repeats()
    {
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        GameStart.CrashInfo = "same";

        // With true as the last argument the text goes out unfiltered: the first equals the last
        // trace and the second names the quit step, which is ignored when the argument is false.
        // CrashInfo is left as it was.
        GameStart.UpCrashStack(LogType.Exception, "same", true);
        GameStart.UpCrashStack(LogType.Exception, "   at GameStart.OnApplicationQuit()", true);
        WaitForAnswers(run, 2);

        Assert.Equal(2, _server.Requests.Count);
        Assert.Equal("same", GameStart.CrashInfo);
    }

    [Fact]
    public void Engine_errors_and_exceptions_become_reports_with_their_traces()
    {
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        var traces = new List<string>();
        var conditions = new List<string>();
        // Records trace and condition just as the engine log delivers them, because real traces
        // cannot be written out beforehand.
        void Listen(string condition, string stackTrace, LogType type)
        {
            traces.Add(stackTrace);
            conditions.Add(condition);
        }
        EngineLog.LogMessageReceived += Listen;
        try
        {
            EngineLog.LogError("engine error");
            Log.Error(eLogType.Net, "net error");
            ThrowAndLog();
        }
        finally
        {
            // The event is static, so the listener would otherwise stay attached after the test.
            EngineLog.LogMessageReceived -= Listen;
        }
        WaitForAnswers(run, 3);

        var sent = _server.Requests.Select(Record).ToList();
        Assert.Equal(3, sent.Count);
        // Looked up anywhere in the list, since the three requests may arrive in any order.
        Assert.Contains(("Error", Scrubbed(traces[0], conditions[0])), sent);
        Assert.Contains(("Error", Scrubbed(traces[1], conditions[1])), sent);
        Assert.Contains(("Crash", Scrubbed(traces[2], conditions[2])), sent);
        Assert.Contains(nameof(ThrowAndLog), traces[2]);

        // Real traces can hold paths of this machine, so the expected text passes through the
        // scrubber as well. The log's condition becomes the Message part, which errors given
        // straight to UpCrashStack do not have.
        static string Scrubbed(string trace, string message) => CrashReportScrubber.Scrub(ReportText(trace, message: message));
    }

    private static void ThrowAndLog()
    {
        try
        {
            // Really thrown, because an exception that was only constructed has no stack trace to
            // report.
            throw new InvalidOperationException("thrown");
        }
        catch (InvalidOperationException e)
        {
            EngineLog.LogException(e);
        }
    }

    [Fact]
    public void Warnings_plain_logs_and_asserts_are_not_reported()
    {
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);

        EngineLog.LogWarning("warning");
        EngineLog.Log("plain");
        EngineLog.LogAssertion("assert");
        Log.Warning("facade warning");
        // Checked before the marker is raised, which sets CrashInfo itself.
        Assert.Equal(string.Empty, GameStart.CrashInfo);
        GameStart.UpCrashStack(LogType.Error, "marker", false);
        WaitForAnswers(run, 1);

        Assert.Equal(ReportText("marker"), Record(Assert.Single(_server.Requests)).Datas);
    }

    [Fact]
    public void An_endpoint_answering_500_is_logged_as_a_failure_and_not_retried()
    {
        _server.StatusCode = 500;
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);

        GameStart.UpCrashStack(LogType.Error, "A", false);
        WaitForAnswers(run, 1);
        // Another second of frames, in which a retry would show up as a second request.
        run.Step(30);

        var json = Assert.Single(_server.Requests).Text;
        Assert.Equal(["[Info][Normal]:\tCrash日志上传失败：HTTP/1.1 500 Internal Server Error," + json], Answers(run));
    }

    [Fact]
    public void An_unreachable_endpoint_is_logged_as_a_failure_without_raising_anything()
    {
        using var run = new ShellRun(crashEndpoint: TestHttpServer.UnreachableUrl());

        GameStart.UpCrashStack(LogType.Error, "A", false);
        WaitForAnswers(run, 1);

        var answer = Assert.Single(Answers(run));
        // The reason in the middle depends on the system, so only the start and the end of the
        // line are compared.
        Assert.StartsWith("[Info][Normal]:\tCrash日志上传失败：", answer);
        Assert.EndsWith("," + CrashReport.ToJson(LogType.Error, ReportText("A")), answer);
        // An error logged here would itself become a report to the same unreachable endpoint.
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_slow_endpoint_does_not_hold_the_frames_and_ends_in_a_failure()
    {
        _server.HoldAnswers = true;
        using var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        // Set only now because the manager's instance comes with the run, and before the error is
        // raised so that its request gets the short timeout.
        HttpManager.Instance!.TimeoutSeconds = 1;

        GameStart.UpCrashStack(LogType.Error, "A", false);
        run.StepUntil(() => _server.Requests.Count == 1, "the report to arrive");
        int frame = Time.FrameCount;
        // Ten frames stay within the one-second timeout: they must all pass while the request is
        // open and no answer is logged yet.
        run.Step(10);
        Assert.Equal(frame + 10, Time.FrameCount);
        Assert.Empty(Answers(run));
        WaitForAnswers(run, 1);

        Assert.Equal(["[Info][Normal]:\tCrash日志上传失败：Request timeout," + _server.Requests[0].Text], Answers(run));
    }

    [Fact]
    public void Without_the_http_service_nothing_is_sent_and_nothing_raised()
    {
        // Without the start scene the run has no HTTP service. The error must then be dropped
        // silently: even a warning would break the check for an empty log.
        using var run = new ShellRun(loadStartScene: false, crashEndpoint: _server.BaseUrl);

        GameStart.UpCrashStack(LogType.Error, "A", false);
        run.Step();

        Assert.Empty(_server.Requests);
        Assert.Empty(run.Logs.All);
    }

    [Fact]
    public void After_quitting_errors_are_no_longer_captured()
    {
        var run = new ShellRun(crashEndpoint: _server.BaseUrl);
        run.Dispose();

        // Opened after the run has ended, so the error is logged with no game running. Had
        // GameStart still been listening, CrashInfo would now hold its trace.
        using var log = new LogCapture();
        EngineLog.LogError("after quit");

        Assert.Equal(string.Empty, GameStart.CrashInfo);
    }
}
