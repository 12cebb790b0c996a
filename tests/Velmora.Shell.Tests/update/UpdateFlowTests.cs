/*
 * Drives the update flow end to end against a local server and checks the states it passes
 * through, the files it leaves in the data folder and what it logs. Each test builds the server's
 * files, starts the server and sets its faults or a separate update host, then creates an
 * UpdateRun, starts it and steps it to a state or to completion. With accept: false the flow stays
 * at its dialogs until the test presses the button; otherwise the run answers them itself. The
 * screen, the update object, ResDefine and DeviceInfo are static, so their state is shared by the
 * whole process.
 */
using Res;
using Velmora.DevServer.Faults;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class UpdateFlowTests
{
    /// <summary>
    /// Serves both as the path a fault is attached to and, followed by "?version=5.0.300", as the
    /// ending of the log line that counts host queries.
    /// </summary>
    private const string QueryPath = "/login/Signin/GetNoticeUpdateAddress";
    private const string Changed = "csv.assetbundle";

    /// <summary>
    /// Compared as text with the recorded states, so the spelling has to match the enum's members
    /// exactly.
    /// </summary>
    private static readonly string[] s_toComparison = ["FristExtract", "CheakUpdateFile"];

    /// <summary>What the update host says, the server list's version and whether files differ, and the states the flow goes through until it stops.</summary>
    public static TheoryData<string, string, bool, string[]> Decisions => new()
    {
        { "answer", "5.0.301", true, [.. s_toComparison, "WaitDownFile"] },
        { "answer", "5.0.301", false, [.. s_toComparison, "Success"] },
        { "answer", "6.0.300", true, [.. s_toComparison, "TooOld"] },
        { "answer", "5.0.299", true, [.. s_toComparison, "Success"] },
        { "answer", "6.0.100", true, [.. s_toComparison, "Success"] },
        { "answer", "5.1.299", true, [.. s_toComparison, "Success"] },
        { "refused", "5.0.301", true, ["ConnectUpdateServerFailed"] },
        { "garbage", "5.0.301", true, ["ConnectUpdateServerFailed"] },
        { "host error", "5.0.301", true, ["ConnectUpdateServerFailed"] },
        { "list garbage", "5.0.301", true, [.. s_toComparison, "Failed"] },
        { "list error", "5.0.301", true, [.. s_toComparison, "Failed"] },
    };

    /// <summary>
    /// The last entry of states is both the state to wait for and the end of the expected list. The
    /// package is at 5.0.300, and the rows show that the last number of the version counts first:
    /// 5.0.299, 5.1.299 and 6.0.100 all end in Success although a file differs, while 6.0.300 gets
    /// as far as TooOld.
    /// </summary>
    [Theory]
    [MemberData(nameof(Decisions))]
    public void The_flow_moves_through_the_states_the_answer_and_the_server_list_decide(string answer, string listVersion, bool changed, string[] states)
    {
        // The unchanged set is still offered as 5.0.301, so that row shows a higher version alone
        // asks for no download when the files are the same.
        var files = changed ? UpdateRun.ServerFiles((Changed, "new tables")) : UpdateRun.ServerFiles();
        using var server = UpdateSetServer.Start(files, listVersion);
        // Started for all rows but used only by "refused": it is reachable and answers with _code
        // 0, which the flow treats as a failed connection.
        using var fakeHost = new TestHttpServer { ResponseBody = "{\"_code\":0}" };
        // "answer" and "refused" match no case and leave the server without faults. A fault on the
        // query stops the flow before extraction, while one on the list lets it reach
        // CheakUpdateFile first.
        switch (answer)
        {
            case "garbage":
                server.Faults.Set(new Fault { Kind = FaultKind.GarbageJson, Path = QueryPath });
                break;
            case "host error":
                server.Faults.Set(new Fault { Kind = FaultKind.ServerError, Path = QueryPath });
                break;
            case "list garbage":
                server.Faults.Set(new Fault { Kind = FaultKind.GarbageJson, Path = UpdateSetServer.PathOf(ResDefine.FilesDataName) });
                break;
            case "list error":
                server.Faults.Set(new Fault { Kind = FaultKind.ServerError, Path = UpdateSetServer.PathOf(ResDefine.FilesDataName) });
                break;
        }
        using var run = new UpdateRun(server, updateHost: answer == "refused" ? fakeHost.BaseUrl : null, accept: false);

        run.Start();
        run.WaitFor(Enum.Parse<UpdateStateEnum>(states[^1]));
        // Ten further frames give a flow that has not really stopped time to record another state,
        // which would break the exact comparison below.
        run.Run.Step(10);

        Assert.Equal(states, run.States);
        Assert.Equal(states[^1] == "Success", run.Completed);
        Assert.Equal(Enum.Parse<UpdateStateEnum>(states[^1]), UpdateRun.Screen.ShownState);
    }

    /// <summary>
    /// The three versions lie below, at and above the package's 5.0.300, yet all below the local
    /// 5.0.302, so only the comparison with the local list can turn them away.
    /// </summary>
    [Theory]
    [InlineData("5.0.299")]
    [InlineData("5.0.300")]
    [InlineData("5.0.301")]
    public void A_server_list_older_than_the_local_content_is_not_applied(string listVersion)
    {
        // the content here is at 5.0.302 already; the server offers its files as they were before
        var local = TestPackage.Default().FileList();
        // Only AppNewVersion is raised; it is the version the flow compares and reports, as the
        // log line and GetLocalFilesVersion below show.
        local.AppNewVersion = new AppVersion("5.0.302");
        local.resDataList.ForEach(r => r.ResState = ResUpdateState.Normal);
        using var server = UpdateSetServer.Start(UpdateRun.ServerFiles((Changed, "older tables")), listVersion);
        using var run = new UpdateRun(server, beforeStart: () =>
        {
            foreach (var (name, bytes) in UpdateRun.Package().Files)
                TestPackage.WriteDataFile(name, bytes);
            local.Save(UpdateRun.DataFile(ResDefine.FilesDataName), FilesData.Utf8WithoutBom);
        });
        // Relies on beforeStart having written the file by the time the constructor returns, and
        // has to come before Start to hold the content the flow found.
        var before = File.ReadAllBytes(UpdateRun.DataFile(Changed));

        run.Start();
        run.WaitForCompletion();

        Assert.Equal([.. s_toComparison, "Success"], run.States);
        Assert.Contains(run.Run.Logs.Shell, l => l.Contains("本地为高版本无需更新！！---->>>5.0.302", StringComparison.Ordinal));
        Assert.Equal(before, File.ReadAllBytes(UpdateRun.DataFile(Changed)));
        Assert.Equal("5.0.302", UpdateRun.Update.GetLocalFilesVersion);
    }

    [Fact]
    public void Accepted_downloads_are_verified_installed_and_the_new_version_is_saved_and_reported()
    {
        // Covers both kinds of download: a file that replaces a packaged one, and one with no
        // local counterpart.
        var files = UpdateRun.ServerFiles((Changed, "new tables"), ("new.assetbundle", "a file the package never had"));
        using var server = UpdateSetServer.Start(files);
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion();

        Assert.Equal([.. s_toComparison, "WaitDownFile", "UpdateFile", "Success"], run.States);
        Assert.True(UpdateRun.DataFolderMatches(files));
        // Read back from disk, so the saved list is checked apart from the version held in memory.
        // AppNewVersion moves to 5.0.301 while AppVersion stays at the package's 5.0.300.
        var saved = FilesData.Parse(FilesData.ReadText(UpdateRun.DataFile(ResDefine.FilesDataName)));
        Assert.Equal("5.0.301", saved.AppNewVersion.ToString());
        Assert.Equal("5.0.300", saved.AppVersion.ToString());
        Assert.All(saved.resDataList, r => Assert.Equal(ResUpdateState.Normal, r.ResState));
        Assert.Equal("5.0.301", UpdateRun.Update.GetLocalFilesVersion);
        // the update cache is emptied, the resume list with it
        Assert.Empty(Directory.GetFiles(ResDefine.cacheDirPath, "*", SearchOption.AllDirectories));
        Assert.Contains(run.Run.Logs.Shell, l => l.EndsWith("文件5.0.301/new.assetbundleMD5比对成功！---->>>", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Run.Logs.All, l => l.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_local_record_the_server_no_longer_lists_is_removed_with_its_file_when_the_update_succeeds()
    {
        var files = UpdateRun.ServerFiles((Changed, "new tables"));
        files.Remove("music.assetbundle");
        using var server = UpdateSetServer.Start(files);
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion();

        Assert.False(File.Exists(UpdateRun.DataFile("music.assetbundle")));
        // A missing file alone would also fit one that was never extracted; this line shows the
        // flow found the record outdated.
        Assert.Contains("[Info][Normal]:\t添加过期文件！！---->>>music.assetbundle", run.Run.Logs.Shell);
    }

    [Fact]
    public void An_empty_server_version_reads_the_list_from_the_platform_folder_itself()
    {
        var files = UpdateRun.ServerFiles((Changed, "new tables"));
        using var server = UpdateSetServer.Start(files);
        // the list that names no version folder: its files are fetched from the platform folder itself
        var list = UpdateSetServer.ListOf(files, UpdateSetServer.Version);
        // Has to happen before the list is saved, as the server hands out the saved copy.
        list.resDataList.ForEach(r => r.ResPath = string.Empty);
        UpdateSetServer.SaveSigned(list, Path.Combine(server.Folder, "update", "Android"), files);
        using var host = new TestHttpServer
        {
            ResponseBody = "{\"_code\":1,\"ServerVersion\":\"\",\"AppUrl\":null,\"Url\":\"" + server.ContentServerUrl.TrimEnd('/') + "\",\"Notice_Content\":\"\",\"Notice_Name\":\"\"}",
        };
        // Taken before the run so that the null AppUrl in the answer can be shown to leave the
        // address as it was.
        string appUrl = ResDefine.AppDownloadURL;
        using var run = new UpdateRun(server, updateHost: host.BaseUrl, accept: false);

        run.Start();
        run.WaitFor(UpdateStateEnum.WaitDownFile);

        Assert.Contains("[Info][Normal]:\t开始下载---->>>" + server.ContentServerUrl + "Android/Files.txt", run.Run.Logs.Shell);
        Assert.Equal(string.Empty, ResDefine.FilesDataDic);
        Assert.Equal(appUrl, ResDefine.AppDownloadURL);
        Assert.Equal("/login/Signin/GetNoticeUpdateAddress?version=5.0.300", Assert.Single(host.Requests).Path);
    }

    [Fact]
    public void A_retry_after_a_failed_list_runs_the_comparison_again_without_a_new_host_query()
    {
        var files = UpdateRun.ServerFiles((Changed, "new tables"));
        using var server = UpdateSetServer.Start(files);
        // Times = 1 spoils only the first fetch, so the retry gets the real list.
        server.Faults.Set(new Fault { Kind = FaultKind.ServerError, Path = UpdateSetServer.PathOf(ResDefine.FilesDataName), Times = 1 });
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion();

        // The retry re-enters at CheakUpdateFile: no second extraction, and the single query
        // logged below shows that the host's first answer is reused.
        Assert.Equal([.. s_toComparison, "Failed", "CheakUpdateFile", "WaitDownFile", "UpdateFile", "Success"], run.States);
        Assert.Single(run.Run.Logs.All, l => l.Message.EndsWith(QueryPath + "?version=5.0.300", StringComparison.Ordinal));
        Assert.True(UpdateRun.DataFolderMatches(files));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, "NoNet")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "NoWifi")]
    public void Downloading_without_a_usable_network_stops_with_its_dialog(NetworkReachability reachability, string state)
    {
        using var server = UpdateSetServer.Start(UpdateRun.ServerFiles((Changed, "new tables")));
        using var run = new UpdateRun(server, accept: false);
        run.Start();
        run.WaitFor(UpdateStateEnum.WaitDownFile);
        // Reachability is static and outlives the test, so the finally block puts it back even
        // when an assertion fails.
        var reachable = DeviceInfo.Reachability;
        try
        {
            DeviceInfo.Reachability = reachability;
            UpdateRun.Screen.btnTipSure!.OnClick.Invoke();
            run.Run.Step(3);

            Assert.Equal(state, run.States[^1]);
            Assert.True(UpdateRun.Screen.tips!.ActiveSelf);
        }
        finally
        {
            DeviceInfo.Reachability = reachable;
        }
    }

    [Fact]
    public void Accepting_mobile_data_resumes_the_download_where_it_stopped()
    {
        var files = UpdateRun.ServerFiles((Changed, "new tables"));
        using var server = UpdateSetServer.Start(files);
        using var run = new UpdateRun(server, accept: false);
        run.Start();
        run.WaitFor(UpdateStateEnum.WaitDownFile);
        var reachable = DeviceInfo.Reachability;
        try
        {
            DeviceInfo.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
            UpdateRun.Screen.btnTipSure!.OnClick.Invoke();
            run.WaitFor(UpdateStateEnum.NoWifi);
            // The first press agreed to the download and met the mobile network; this one accepts
            // mobile data. Reachability stays on the carrier network, so the run completes over it
            // without returning to WaitDownFile.
            UpdateRun.Screen.btnTipSure.OnClick.Invoke();
            run.WaitForCompletion();

            Assert.True(ResDefine.AllowDowloadFromWWAN);
            Assert.Equal(["NoWifi", "UpdateFile", "Success"], run.States.TakeLast(3));
            Assert.True(UpdateRun.DataFolderMatches(files));
        }
        finally
        {
            DeviceInfo.Reachability = reachable;
        }
    }
}
