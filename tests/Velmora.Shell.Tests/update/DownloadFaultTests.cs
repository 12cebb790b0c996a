/*
 * Drives whole updates against a local content server that spoils chosen requests, and checks what
 * the client logs, retries, installs and shows. A test sets a fault on the server, starts an
 * `UpdateRun`, steps frames until the update completes or reaches a given state, then compares the
 * data folder, the log lines and the dialog. Faults limited by `Times` clear after that many
 * requests and the update must recover; the others last until they are cleared. Runs with `accept:
 * false` stop at the dialogs, so the test presses the buttons itself. Timeouts and rate windows
 * are shortened to keep the real waiting brief.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Text.Json;
using Res;
using Velmora.DevServer.Faults;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

/// <summary>The download engine and the update flow against the dev content server's fault switches.</summary>
public sealed partial class DownloadFaultTests
{
    /// <summary>
    /// The package and the server both hold this file, with different bytes, so the update has to
    /// fetch it. The faults on a content file are all set on this one.
    /// </summary>
    private const string Changed = "csv.assetbundle";
    private const string QueryPath = "/login/Signin/GetNoticeUpdateAddress";

    /// <summary>
    /// Built once and shared by the tests, so it must not be modified; a test that needs other
    /// files makes its own dictionary.
    /// </summary>
    private static readonly Dictionary<string, byte[]> s_files = UpdateRun.ServerFiles((Changed, "the new tables, long enough to be cut in two"));

    private static long ChangedSize => s_files[Changed].LongLength;

    /// <summary>
    /// A fault on the changed file's first requests, the line that shows what the client made of it, and how
    /// many of the file's transfers failed for it.
    /// </summary>
    public static TheoryData<string, FaultKind, int?, int, string, int> PassingFaults => new()
    {
        { "cut short", FaultKind.CutShort, null, 1, "下载文件失败！！---->>>" + Changed, 1 },
        { "longer body", FaultKind.WrongSize, 16, 1, $"Invalid File {Changed} size {ChangedSize + 16}, expected {ChangedSize}!", 1 },
        { "shorter body", FaultKind.WrongSize, -16, 1, $"Invalid File {Changed} size {ChangedSize - 16}, expected {ChangedSize}!", 1 },
        { "other bytes", FaultKind.WrongContent, null, 1, "文件5.0.301/" + Changed + " " + MD5Helper.GetMD5Hash(s_files[Changed]) + " MD5比对错误", 0 },
        { "server errors", FaultKind.ServerError, null, 2, "RespCallback exception. message: The remote server returned an error: (500) Internal Server Error.", 2 },
        { "dropped connection", FaultKind.DropConnection, null, 1, "RespCallback exception. message: ", 1 },
        { "slow first byte", FaultKind.SlowFirstByte, null, 1, "开始下载文件！！---->>>" + Changed, 0 },
        // no Content-Length: the listed size tells where the file ends, and a longer body is cut there
        { "no length", FaultKind.Chunked, null, 1, $"No Content-Length for {Changed}: reading the expected {ChangedSize} bytes.", 0 },
        { "no length, longer body", FaultKind.Chunked, 5000, 1, $"No Content-Length for {Changed}: reading the expected {ChangedSize} bytes.", 0 },
        { "no length, shorter body", FaultKind.Chunked, -16, 1, $"Invalid File {Changed} size {ChangedSize - 16}, expected {ChangedSize}!", 1 },
        // a byte every 0.3 s is far below the floor of 1 KiB/s over 2 s
        { "trickle", FaultKind.Trickle, null, 1, $"Failed to download file {Changed}, too slow: ", 1 },
    };

    [Theory]
    [MemberData(nameof(PassingFaults))]
    public void A_file_spoiled_on_its_first_requests_is_fetched_again_until_it_arrives_whole(string fault, FaultKind kind, int? sizeDelta, int times, string line, int failures)
    {
        using var server = UpdateSetServer.Start(s_files);
        // Fields that a kind of fault has no use for are set all the same, so one initialiser
        // serves each row; `Times` makes the server answer properly again after that many
        // requests.
        server.Faults.Set(new Fault { Kind = kind, Path = UpdateSetServer.PathOf(Changed), SizeDelta = sizeDelta, DelayMilliseconds = 300, Times = times });
        // The shorter window lets the trickle row fall below the rate floor after about 2 s.
        using var run = new UpdateRun(server, net: new NetSettings { DownloadRateWindowSeconds = 2 });

        run.Start();
        run.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(s_files), fault);
        Assert.Contains(run.Run.Logs.All, l => l.Message.Contains(line, StringComparison.Ordinal));
        // Counts failed transfers, not refetches: bytes with a wrong MD5 arrive completely and are
        // rejected afterwards, so that row expects 0 although the file is fetched again. Two
        // server errors give 2.
        Assert.Equal(failures, run.Run.Logs.All.Count(l => l.Message == "下载文件失败！！---->>>" + Changed));
    }

    [Fact]
    public void A_transfer_past_its_deadline_fails_although_bytes_keep_coming_and_the_retry_gets_the_file()
    {
        using var server = UpdateSetServer.Start(s_files);
        // a byte every 0.1 s never stalls a read, and no floor is set on the rate
        server.Faults.Set(new Fault { Kind = FaultKind.Trickle, Path = UpdateSetServer.PathOf(Changed), DelayMilliseconds = 100, Times = 1 });
        // With the rate floor off, only the deadline can end this transfer. At a byte every 0.1 s
        // the 44-character text takes about 4.4 s, so 2 s run out before its end.
        using var run = new UpdateRun(server, net: new NetSettings { DownloadDeadlineSeconds = 2, DownloadMinBytesPerSecond = 0 });

        run.Start();
        run.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(s_files));
        Assert.Contains($"Failed to download file {Changed}, it took longer than 2 s!", run.Run.Logs.All.Select(l => l.Message));
        Assert.Single(run.Run.Logs.All, l => l.Message == "下载文件失败！！---->>>" + Changed);
    }

    /// <summary>Faults that never clear: each retry meets them again.</summary>
    public static TheoryData<string, FaultKind, int?> LastingFaults => new()
    {
        { "server errors", FaultKind.ServerError, null },
        { "wrong size", FaultKind.WrongSize, 16 },
        { "no length, short body", FaultKind.Chunked, -16 },
        { "cut short", FaultKind.CutShort, null },
        { "trickle", FaultKind.Trickle, null },
    };

    [Theory]
    [MemberData(nameof(LastingFaults))]
    public void A_file_that_keeps_failing_is_retried_after_growing_pauses_up_to_the_limit_then_the_failure_dialog_offers_a_retry(string fault, FaultKind kind, int? sizeDelta)
    {
        using var server = UpdateSetServer.Start(s_files);
        // `Times` is left out, so the fault meets the first try and each retry alike.
        server.Faults.Set(new Fault { Kind = kind, Path = UpdateSetServer.PathOf(Changed), SizeDelta = sizeDelta, DelayMilliseconds = 300 });
        var net = new NetSettings { DownloadRetries = 2, DownloadRetrySeconds = 2, DownloadRateWindowSeconds = 1 };
        using var run = new UpdateRun(server, accept: false, net: net);

        run.Start();
        run.WaitFor(UpdateStateEnum.WaitDownFile);
        // The update waits for consent before it downloads; with `accept: false` the test has to
        // give it.
        UpdateRun.Screen.btnTipSure!.OnClick.Invoke();
        run.WaitFor(UpdateStateEnum.Failed, timeoutSeconds: 30);
        // Runs on for 200 frames after the failure, so that a try started beyond the limit would
        // show up in the count below.
        run.Run.Step(200);

        // the first try and two retries, each after its pause: 2 s then 4 s, less up to half
        Assert.Equal(3, run.Run.Logs.All.Count(l => l.Message == "开始下载文件！！---->>>" + Changed));
        // Takes the retry number and the announced pause from each matching log line, parsed with
        // the invariant culture so that "1.5" reads the same on any machine.
        var pauses = run.Run.Logs.Shell.Select(l => RetryLine().Match(l)).Where(m => m.Success)
            .Select(m => (Retry: int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Seconds: double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))).ToList();
        Assert.Equal([1, 2], pauses.Select(p => p.Retry));
        // A pause of 2 s less up to half lies between 1 and 2 s, and the second, of 4 s, between 2
        // and 4 s. The extra 0.05 s on either side leaves room for the rounding of the logged
        // number.
        Assert.InRange(pauses[0].Seconds, 0.95, 2.05);
        Assert.InRange(pauses[1].Seconds, 1.95, 4.05);
        Assert.Contains(run.Run.Logs.Shell, l => l.Contains($"5.0.301/{Changed} could not be downloaded in 3 tries; the update stops here.", StringComparison.Ordinal));
        Assert.Equal(["FristExtract", "CheakUpdateFile", "WaitDownFile", "UpdateFile", "Failed"], run.States);
        Assert.True(UpdateRun.Screen.tips!.ActiveSelf, fault);
        Assert.Equal("5 en", UpdateRun.Screen.infoContent!.Value);
        Assert.False(File.Exists(ResDefine.cacheDirPath + Changed), "a partial download stayed in the cache");
        // The installed file still has the package's bytes: a failed update leaves the old copy in
        // place.
        Assert.Equal(UpdateRun.Package().Files[Changed], File.ReadAllBytes(UpdateRun.DataFile(Changed)));

        // The fault must be gone before the button is pressed, or the retry would run into it
        // again.
        server.Faults.ClearAll();
        UpdateRun.Screen.btnTipSure!.OnClick.Invoke();
        run.WaitForCompletion();
        Assert.True(UpdateRun.DataFolderMatches(s_files));
    }

    [Fact]
    public void Bytes_that_never_match_the_list_are_refused_whole_and_unattended_the_game_plays_on_with_the_local_copy_after_the_retries()
    {
        using var server = UpdateSetServer.Start(s_files);
        server.Faults.Set(new Fault { Kind = FaultKind.WrongContent, Path = UpdateSetServer.PathOf(Changed) });
        using var run = new UpdateRun(server);

        run.Start();
        // No dialog is answered by the test here: the run goes through its retries unattended and
        // completes by playing on, although the update itself ends as `Failed`.
        run.WaitForCompletion(timeoutSeconds: 60);

        // the package's copy stays; the bad bytes went no further than the update cache
        Assert.Equal(UpdateRun.Package().Files[Changed], File.ReadAllBytes(UpdateRun.DataFile(Changed)));
        Assert.Equal(ResDefine.PackageInsideVersion, UpdateRun.Update.GetLocalFilesVersion);
        Assert.Equal(UpdateStateEnum.Failed, UpdateRun.Update.GetUpdateStateEnum);
        Assert.True(UpdateRun.Update.IsPlayingOn);
        // the first refusal and the two retries unattended runs make before they play on
        Assert.Equal(1 + UpdateSettings.Current.UnattendedRetries,
            run.Run.Logs.All.Count(l => l.Message.Contains("Refused: 5.0.301/" + Changed + " arrived 3 times with other bytes than the list gives", StringComparison.Ordinal)));
        // This line reports a mismatch in an installed file, so its absence shows that the bad
        // bytes were stopped before the install.
        Assert.DoesNotContain(run.Run.Logs.Shell, l => l.Contains("本地文件5.0.301/" + Changed + "MD5比对错误", StringComparison.Ordinal));
    }

    [Fact]
    public void An_installed_file_that_keeps_changing_after_its_copy_spends_the_verification_budget_and_ends_in_TooOld_without_play_on()
    {
        // hashing the large file first takes the verification past its frame budget, so frames run between the
        // install and the check of the changed file: then something on this device changes it each time
        var package = UpdateRun.Package().Add("aaa-large.bin", new byte[24 << 20]);
        // The server offers the package's own files with just one replaced, so the large file is
        // already up to date and `Changed` is what gets downloaded.
        var files = package.Files.Where(f => f.Key != ResDefine.FilesDataName).ToDictionary(f => f.Key, f => f.Value, StringComparer.Ordinal);
        files[Changed] = s_files[Changed];
        using var crashes = new TestHttpServer();
        using var server = UpdateSetServer.Start(files);
        using var run = new UpdateRun(server, accept: false, package: package, crashEndpoint: crashes.BaseUrl);
        var meddled = "changed on this device"u8.ToArray();
        int changes = 0;
        // Serves as the condition polled between frames, and does its damage on the way. It acts
        // only when the installed file holds exactly the server's bytes, so each fresh install is
        // overwritten and counted once, and its own text is not counted again before the next
        // install. It returns true once the update has given up.
        bool Meddle()
        {
            var installed = UpdateRun.DataFile(Changed);
            if (File.Exists(installed) && File.ReadAllBytes(installed).AsSpan().SequenceEqual(s_files[Changed]))
            {
                File.WriteAllBytes(installed, meddled);
                changes++;
            }
            return UpdateRun.Update.GetUpdateStateEnum == UpdateStateEnum.TooOld;
        }

        run.Start();
        run.WaitFor(UpdateStateEnum.WaitDownFile);
        UpdateRun.Screen.btnTipSure!.OnClick.Invoke();
        run.Run.StepUntil(Meddle, "the spent verification budget", timeoutSeconds: 60);
        // The report travels to the local endpoint after the state has changed, so more frames are
        // needed before it can be looked for.
        run.Run.StepUntil(() => crashes.Requests.Any(IsBudgetReport), "the crash report of the spent budget");

        // each of the five installs was changed; four verifications found it, the fifth call reported the budget spent
        Assert.Equal(5, changes);
        Assert.Equal(4, run.Run.Logs.Shell.Count(l => l.Contains("本地文件5.0.301/" + Changed + "MD5比对错误", StringComparison.Ordinal)));
        // The downloads themselves matched the list; only the installed copy went wrong, so
        // nothing may be refused as a bad transfer.
        Assert.DoesNotContain(run.Run.Logs.All, l => l.Message.Contains("Refused: ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(ResDefine.cacheDirPath, "*", SearchOption.AllDirectories));
        // the too-old dialog; the content on this device is half installed, so nothing offers to play on with it
        Assert.Equal(UpdateRun.Screen.GetInfoString(3), UpdateRun.Screen.infoContent!.Value);
        Assert.False(UpdateRun.Screen.btnTipPlayOn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_request_after_the_wait_and_the_frames_go_on_meanwhile()
    {
        using var server = UpdateSetServer.Start(s_files);
        // Only the first request hangs; once the client gives up on it, the next one is answered
        // and the update completes.
        server.Faults.Set(new Fault { Kind = FaultKind.Hang, Path = UpdateSetServer.PathOf(Changed), Times = 1 });
        using var run = new UpdateRun(server);

        run.Start();
        var longest = StepsUntil(run, () => run.Completed, TimeSpan.FromSeconds(30));

        Assert.Contains("Failed to download file, BeginGetResponse timeout!", run.Run.Logs.All.Select(l => l.Message));
        Assert.True(UpdateRun.DataFolderMatches(s_files));
        // Had the wait for the answer been spent inside a frame, that frame would have lasted as
        // long as the whole timeout.
        Assert.True(longest < TimeSpan.FromMilliseconds(500), $"a frame took {longest}");
    }

    /// <summary>
    /// The same hang at two steps ends in different states: on the host query the update server
    /// counts as unreachable, on the file list the update counts as failed.
    /// </summary>
    [Theory]
    [InlineData(QueryPath, "ConnectUpdateServerFailed")]
    [InlineData("/Android/5.0.301/Files.txt", "Failed")]
    public void A_hanging_host_or_list_ends_in_the_time_out_and_its_dialog_without_holding_the_frames(string path, string state)
    {
        using var server = UpdateSetServer.Start(s_files);
        server.Faults.Set(new Fault { Kind = FaultKind.Hang, Path = path });
        using var run = new UpdateRun(server, accept: false, httpTimeoutSeconds: 2);
        var clock = Stopwatch.StartNew();

        run.Start();
        var longest = StepsUntil(run, () => UpdateRun.Update.GetUpdateStateEnum == Enum.Parse<UpdateStateEnum>(state), TimeSpan.FromSeconds(15));

        // The lower bound shows that the client really waited for its 2 s timeout instead of
        // failing at once; the upper one leaves room for slow machines but stays below the 15 s
        // limit of the loop.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(10));
        Assert.True(longest < TimeSpan.FromMilliseconds(500), $"a frame took {longest}");
        Assert.True(UpdateRun.Screen.tips!.ActiveSelf);
        // The two states show different texts: 5 for the failed list, 11 for the unreachable host.
        Assert.Equal(UpdateRun.Screen.GetInfoString(state == "Failed" ? 5 : 11), UpdateRun.Screen.infoContent!.Value);
    }

    [Fact]
    public void Garbage_from_the_update_host_shows_the_unreachable_dialog_and_a_retry_goes_on_with_the_addresses_it_has()
    {
        using var server = UpdateSetServer.Start(s_files);
        // Spoils one answer only, so a second query would succeed and lead to a different end; the
        // failure expected below depends on the host not being asked again.
        server.Faults.Set(new Fault { Kind = FaultKind.GarbageJson, Path = QueryPath, Times = 1 });
        using var run = new UpdateRun(server, accept: false);

        run.Start();
        run.WaitFor(UpdateStateEnum.ConnectUpdateServerFailed);

        Assert.Equal("11 en", UpdateRun.Screen.infoContent!.Value);
        Assert.Contains(run.Run.Logs.Shell, l => l.StartsWith("[Info][Normal]:\t更新服务器地址" + server.UpdateHostUrl + "获取失败！", StringComparison.Ordinal));
        // the retry starts over at the first step without asking the host again, so it reads the list of
        // the default content server's platform folder, which holds none
        UpdateRun.Screen.btnTipSure!.OnClick.Invoke();
        run.WaitFor(UpdateStateEnum.Failed);
        // The first state comes from the garbage answer, the other four from the retry, which
        // walks from the first step as far as the missing list.
        Assert.Equal(["ConnectUpdateServerFailed", "CheakFristExtract", "FristExtract", "CheakUpdateFile", "Failed"], run.States);
        // The address has no version folder, unlike "/Android/5.0.301/Files.txt", where the list
        // is found when the host has answered.
        Assert.Contains("[Info][Normal]:\t开始下载---->>>" + server.ContentServerUrl + "Android/Files.txt", run.Run.Logs.Shell);
        Assert.Single(run.Run.Logs.All, l => l.Message.EndsWith(QueryPath + "?version=5.0.300", StringComparison.Ordinal));
    }

    /// <summary>
    /// Group 1 is the retry's number and group 2 its pause in seconds. The "of 2" repeats the
    /// `DownloadRetries = 2` of the test that uses it: change both together, or no line will match.
    /// </summary>
    [GeneratedRegex(@"^\[Info\]\[Normal\]:\t5\.0\.301/csv\.assetbundle: retry (\d+) of 2 in ([\d.]+) s$")]
    private static partial Regex RetryLine();

    /// <summary>
    /// Expects the body to be JSON with a "datas" text and throws on anything else, so a request of
    /// another shape reaching the crash endpoint first would fail the test rather than be passed
    /// over.
    /// </summary>
    private static bool IsBudgetReport(RecordedRequest request) =>
        JsonDocument.Parse(request.Text).RootElement.GetProperty("datas").GetString()!.Contains("StackTrace:本地文件对比次数超过限制：[", StringComparison.Ordinal);

    /// <summary>Runs frames until the condition holds; the longest single frame.</summary>
    private static TimeSpan StepsUntil(UpdateRun run, Func<bool> condition, TimeSpan timeout)
    {
        var total = Stopwatch.StartNew();
        var longest = TimeSpan.Zero;
        while (!condition())
        {
            // Checked between frames only: a frame that blocks is not interrupted, and shows up
            // once it returns.
            Assert.True(total.Elapsed < timeout, "timed out");
            var frame = Stopwatch.StartNew();
            run.Run.Step();
            longest = frame.Elapsed > longest ? frame.Elapsed : longest;
            // Lets real time pass for the network work between frames. The pause lies outside the
            // frame's stopwatch, so it does not count towards the longest frame.
            Thread.Sleep(2);
        }
        // Stays zero when the condition already held on entry, as no frame was run.
        return longest;
    }
}
