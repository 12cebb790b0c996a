using System.Diagnostics;
using System.Text.Json;
using Res;
using Velmora.DevServer.Faults;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

/// <summary>The download engine and the update flow against the dev content server's fault switches.</summary>
public sealed class DownloadFaultTests
{
    private const string Changed = "csv.assetbundle";
    private const string QueryPath = "/login/Signin/GetNoticeUpdateAddress";

    private static readonly Dictionary<string, byte[]> s_files = UpdateRun.ServerFiles((Changed, "the new tables, long enough to be cut in two"));

    private static long ChangedSize => s_files[Changed].LongLength;

    /// <summary>A fault on the changed file's first requests, and the line that shows the download failed for it.</summary>
    public static TheoryData<string, FaultKind, int, int, string> PassingFaults => new()
    {
        { "cut short", FaultKind.CutShort, 0, 1, "下载文件失败！！---->>>" + Changed },
        { "longer body", FaultKind.WrongSize, 16, 1, $"Invalid File {Changed} size {ChangedSize + 16}, expected {ChangedSize}!" },
        { "shorter body", FaultKind.WrongSize, -16, 1, $"Invalid File {Changed} size {ChangedSize - 16}, expected {ChangedSize}!" },
        { "other bytes", FaultKind.WrongContent, 0, 1, "文件5.0.301/" + Changed + " " + MD5Helper.GetMD5Hash(s_files[Changed]) + " MD5比对错误" },
        { "server errors", FaultKind.ServerError, 0, 2, "RespCallback exception. message: The remote server returned an error: (500) Internal Server Error." },
        { "dropped connection", FaultKind.DropConnection, 0, 1, "RespCallback exception. message: " },
        { "slow first byte", FaultKind.SlowFirstByte, 0, 1, "开始下载文件！！---->>>" + Changed },
    };

    [Theory]
    [MemberData(nameof(PassingFaults))]
    public void A_file_spoiled_on_its_first_requests_is_fetched_again_until_it_arrives_whole(string fault, FaultKind kind, int sizeDelta, int times, string line)
    {
        using var server = UpdateSetServer.Start(s_files);
        server.Faults.Set(new Fault { Kind = kind, Path = UpdateSetServer.PathOf(Changed), SizeDelta = sizeDelta, Times = times });
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(s_files), fault);
        Assert.Contains(run.Run.Logs.All, l => l.Message.Contains(line, StringComparison.Ordinal));
        int failures = run.Run.Logs.All.Count(l => l.Message == "下载文件失败！！---->>>" + Changed);
        Assert.Equal(kind is FaultKind.SlowFirstByte or FaultKind.WrongContent ? 0 : times, failures);
    }

    [Fact]
    public void Bytes_that_never_match_the_list_are_refused_whole_and_unattended_the_game_plays_on_with_the_local_copy_after_the_retries()
    {
        using var server = UpdateSetServer.Start(s_files);
        server.Faults.Set(new Fault { Kind = FaultKind.WrongContent, Path = UpdateSetServer.PathOf(Changed) });
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion(timeoutSeconds: 60);

        // the package's copy stays; the bad bytes went no further than the update cache
        Assert.Equal(UpdateRun.Package().Files[Changed], File.ReadAllBytes(UpdateRun.DataFile(Changed)));
        Assert.Equal(ResDefine.PackageInsideVersion, UpdateRun.Update.GetLocalFilesVersion);
        Assert.Equal(UpdateStateEnum.Failed, UpdateRun.Update.GetUpdateStateEnum);
        Assert.True(UpdateRun.Update.IsPlayingOn);
        // the first refusal and the two retries unattended runs make before they play on
        Assert.Equal(1 + UpdateSettings.Current.UnattendedRetries,
            run.Run.Logs.All.Count(l => l.Message.Contains("Refused: 5.0.301/" + Changed + " arrived 3 times with other bytes than the list gives", StringComparison.Ordinal)));
        Assert.DoesNotContain(run.Run.Logs.Shell, l => l.Contains("本地文件5.0.301/" + Changed + "MD5比对错误", StringComparison.Ordinal));
    }

    [Fact]
    public void A_server_that_never_answers_fails_the_request_after_the_wait_and_the_frames_go_on_meanwhile()
    {
        using var server = UpdateSetServer.Start(s_files);
        server.Faults.Set(new Fault { Kind = FaultKind.Hang, Path = UpdateSetServer.PathOf(Changed), Times = 1 });
        using var run = new UpdateRun(server);

        run.Start();
        var longest = StepsUntil(run, () => run.Completed, TimeSpan.FromSeconds(30));

        Assert.Contains("Failed to download file, BeginGetResponse timeout!", run.Run.Logs.All.Select(l => l.Message));
        Assert.True(UpdateRun.DataFolderMatches(s_files));
        Assert.True(longest < TimeSpan.FromMilliseconds(500), $"a frame took {longest}");
    }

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

        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(1.5), TimeSpan.FromSeconds(10));
        Assert.True(longest < TimeSpan.FromMilliseconds(500), $"a frame took {longest}");
        Assert.True(UpdateRun.Screen.tips!.ActiveSelf);
        Assert.Equal(UpdateRun.Screen.GetInfoString(state == "Failed" ? 5 : 11), UpdateRun.Screen.infoContent!.Value);
    }

    [Fact]
    public void Garbage_from_the_update_host_shows_the_unreachable_dialog_and_a_retry_goes_on_with_the_addresses_it_has()
    {
        using var server = UpdateSetServer.Start(s_files);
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
        Assert.Equal(["ConnectUpdateServerFailed", "CheakFristExtract", "FristExtract", "CheakUpdateFile", "Failed"], run.States);
        Assert.Contains("[Info][Normal]:\t开始下载---->>>" + server.ContentServerUrl + "Android/Files.txt", run.Run.Logs.Shell);
        Assert.Single(run.Run.Logs.All, l => l.Message.EndsWith(QueryPath + "?version=5.0.300", StringComparison.Ordinal));
    }

    /// <summary>Runs frames until the condition holds; the longest single frame.</summary>
    private static TimeSpan StepsUntil(UpdateRun run, Func<bool> condition, TimeSpan timeout)
    {
        var total = Stopwatch.StartNew();
        var longest = TimeSpan.Zero;
        while (!condition())
        {
            Assert.True(total.Elapsed < timeout, "timed out");
            var frame = Stopwatch.StartNew();
            run.Run.Step();
            longest = frame.Elapsed > longest ? frame.Elapsed : longest;
            Thread.Sleep(2);
        }
        return longest;
    }
}
