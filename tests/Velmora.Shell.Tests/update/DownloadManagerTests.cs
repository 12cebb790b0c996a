/*
 * Exercises the download manager through a running shell and a local HTTP server, checking its
 * queue, network rules, form posts, digests and cancelling. Each test starts a server and a
 * ShellRun, queues paths with StartDownload and then steps the shell by hand until enough
 * callbacks have arrived. The callbacks Finished and Hashed append to per-test lists, so both the
 * results and their order can be compared. Where no callback is expected, Started counts start
 * lines in the log instead.
 */
using Res;
using Velmora.DevServer.Faults;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class DownloadManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so this captures the static
    /// reachability before the test body changes it, and Dispose puts it back even when an
    /// assertion fails.
    /// </summary>
    private readonly NetworkReachability _reachability = DeviceInfo.Reachability;
    private readonly List<(string Path, bool Success, long Bytes)> _finished = [];
    private readonly List<(string Path, bool Success, string Md5)> _digests = [];

    public void Dispose() => DeviceInfo.Reachability = _reachability;

    private static DownloadManager Manager => DownloadManager.Instance!;

    private void Finished(DownloadRequest request) => _finished.Add((request.LocalFilePath, request.IsSuccess, request.TotalBytes));

    private void Hashed(DownloadRequest request) => _digests.Add((request.LocalFilePath, request.IsSuccess, request.MD5));

    /// <summary>
    /// One matching log line stands for one started download, which lets a test see a start that
    /// has not finished or was cancelled. The prefix must match the manager's log text exactly.
    /// </summary>
    private static string[] Started(ShellRun run) =>
        run.Logs.All.Where(l => l.Message.StartsWith("开始下载文件！！---->>>", StringComparison.Ordinal)).Select(l => l.Message).ToArray();

    [Fact]
    public void A_path_queued_twice_runs_once_and_a_finished_one_queued_again_runs_again_after_the_re_download_line()
    {
        using var server = new TestHttpServer { ResponseBody = "the file" };
        using var run = new ShellRun();

        Manager.StartDownload(server.BaseUrl + "/a", "a.bin", Finished, null, string.Empty);
        Manager.StartDownload(server.BaseUrl + "/a", "a.bin", Finished, null, string.Empty);
        run.StepUntil(() => _finished.Count == 1, "the download");
        // Stepping on past the first callback gives a duplicate that was still queued time to run
        // before the path is deliberately queued again.
        run.Step(10);
        Manager.StartDownload(server.BaseUrl + "/a", "a.bin", Finished, null, string.Empty);
        run.StepUntil(() => _finished.Count == 2, "the second download");

        Assert.Equal([("a.bin", true, 8L), ("a.bin", true, 8L)], _finished);
        Assert.Contains("[Info][Normal]:\tRe download file: a.bin.", run.Logs.Shell);
        Assert.Equal("the file", File.ReadAllText(ResDefine.cacheDirPath + "a.bin"));
        // "the file" is 8 bytes and two runs completed, so the total is 16. It adds up across
        // downloads until it is reset.
        Assert.Equal(16, Manager.TotalDownSize);
        Manager.ResetCurDonwSize();
        Assert.Equal(0, Manager.TotalDownSize);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, false)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, true)]
    public void Nothing_starts_without_a_usable_network_and_a_queued_file_starts_within_a_pass_once_there_is_one(NetworkReachability reachability, bool wwanAllowed)
    {
        using var server = new TestHttpServer { ResponseBody = "the file" };
        using var run = new ShellRun();
        DeviceInfo.Reachability = reachability;
        ResDefine.AllowDowloadFromWWAN = wwanAllowed;

        Manager.StartDownload(server.BaseUrl + "/a", "a.bin", Finished, null, string.Empty);
        run.Step(30);
        // Read before the network is switched on, because afterwards the log holds a start line in
        // each of the three cases.
        bool startedWithout = Started(run).Length > 0;
        DeviceInfo.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        run.Step(4);

        Assert.Equal(reachability == NetworkReachability.ReachableViaCarrierDataNetwork && wwanAllowed, startedWithout);
        // A held file starts within the four steps, and one that already started over the carrier
        // network is not started a second time by the change.
        Assert.Single(Started(run));
    }

    [Fact]
    public void A_body_is_posted_as_a_form_and_its_answer_is_the_file()
    {
        using var server = new TestHttpServer { ResponseBody = "posted answer" };
        using var run = new ShellRun();

        // The last argument is the request body. Given "a=1&b=2", the server must see a POST with
        // exactly that text and the form content type.
        Manager.StartDownload(server.BaseUrl + "/form", "form.bin", Finished, "tag", "a=1&b=2");
        run.StepUntil(() => _finished.Count == 1, "the download");

        var request = Assert.Single(server.Requests);
        Assert.Equal(("POST", "application/x-www-form-urlencoded; charset=UTF-8", "a=1&b=2"), (request.Method, request.ContentType, request.Text));
        Assert.Equal("posted answer", File.ReadAllText(ResDefine.cacheDirPath + "form.bin"));
    }

    [Fact]
    public void Finished_files_are_hashed_off_the_main_thread_and_reach_their_callbacks_in_queue_order_with_the_digest_of_what_was_written()
    {
        // the big file is still being hashed when the small ones behind it have arrived
        var big = new byte[24 << 20];
        // 24 << 20 is 25,165,824 bytes, enough to keep the hash busy. The fixed seed gives the
        // same bytes on each run.
        new Random(7).NextBytes(big);
        var files = new Dictionary<string, byte[]> { ["big.bin"] = big, ["small.bin"] = "a small file"u8.ToArray() };
        using var server = UpdateSetServer.Start(files);
        using var run = new ShellRun();
        string Url(string name) => server.ContentServerUrl + "Android/" + UpdateSetServer.Version + "/" + name;

        Manager.StartDownload(Url("big.bin"), "big.bin", Hashed, null, string.Empty);
        // This name is not in the served set, so it fails. It must still report in its place
        // between the other two, with an empty digest.
        Manager.StartDownload(Url("missing.bin"), "missing.bin", Hashed, null, string.Empty);
        Manager.StartDownload(Url("small.bin"), "small.bin", Hashed, null, string.Empty);
        run.StepUntil(() => _digests.Count == 3, "the three downloads");

        Assert.Equal(
            [("big.bin", true, MD5Helper.GetMD5Hash(big)), ("missing.bin", false, ""), ("small.bin", true, MD5Helper.GetMD5Hash(files["small.bin"]))],
            _digests);
        // Hashes the file on disk again by its path, so the digest is checked against what was
        // written and not only against the bytes served.
        Assert.Equal(MD5Helper.GetMD5Hash(big), MD5Helper.GetMD5Hash(ResDefine.cacheDirPath + "big.bin"));
    }

    [Fact]
    public void Cancelled_downloads_stop_call_nobody_back_and_the_same_paths_can_be_queued_again()
    {
        var files = new Dictionary<string, byte[]> { ["a.bin"] = "file a"u8.ToArray(), ["b.bin"] = "file b"u8.ToArray() };
        using var server = UpdateSetServer.Start(files);
        // Times = 1 spends the hang on the first request for a.bin, so the same path can be
        // answered when it is queued again.
        server.Faults.Set(new Fault { Kind = FaultKind.Hang, Path = UpdateSetServer.PathOf("a.bin"), Times = 1 });
        using var run = new ShellRun();
        string Url(string name) => server.ContentServerUrl + "Android/" + UpdateSetServer.Version + "/" + name;

        Manager.StartDownload(Url("a.bin"), "a.bin", Finished, null, string.Empty);
        Manager.StartDownload(Url("b.bin"), "b.bin", Finished, null, string.Empty);
        // Only a.bin has started and it hangs, so the cancel meets one running download and one
        // still waiting behind it.
        run.StepUntil(() => Started(run).Length == 1, "the first download to start");
        Manager.CancelDownloads();
        run.Step(60);

        Assert.Empty(_finished);
        // Still one start line after 60 steps: b.bin was dropped from the queue and did not move
        // up when a.bin was cancelled.
        Assert.Single(Started(run));
        Manager.StartDownload(Url("a.bin"), "a.bin", Finished, null, string.Empty);
        Manager.StartDownload(Url("b.bin"), "b.bin", Finished, null, string.Empty);
        run.StepUntil(() => _finished.Count == 2, "the downloads queued again");
        Assert.Equal([("a.bin", true, 6L), ("b.bin", true, 6L)], _finished);
    }
}
