/*
 * Checks what UpdateManager knows about versions and local content, and how that reaches the
 * scripts and the crash reports. Building an UpdateRun already loads the local list, so
 * beforeStart prepares the data folder and the version can be read before Start, which then runs
 * the flow. The list holds two versions: AppVersion for the package the content came from and
 * AppNewVersion for the content itself. Updates raise only the second, and a newer package
 * replaces everything.
 */
using System.Text.Json;
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class UpdateManagerTests
{
    /// <summary>The scripts' view of the update: the globals a behaviour made now is given.</summary>
    private static string ScriptGlobals(ShellRun run)
    {
        // The globals are handed over when the environment is set up, so both the environment and
        // isInit are reset; otherwise the probe could see values from an earlier call.
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        run.Scripts["Probe"] = "_G.seen = AppVersion .. ' ' .. AppLastVersion .. ' ' .. tostring(FristExtract)";
        // The result is read with no step in between, so the script must have run by the time
        // LuaFile is set.
        new SceneObject("Probe").AddComponent<LuaBehaviour>().LuaFile = "Probe";
        return (string)LuaScripts.Env["seen"]!;
    }

    /// <summary>
    /// Builds the list a finished earlier run would leave, with the package's version first and the
    /// content's second.
    /// </summary>
    private static FilesData LocalList(string appVersion, string appNewVersion)
    {
        var list = TestPackage.Default().FileList();
        list.InitData(new AppVersion(appVersion), list.resDataList);
        list.AppNewVersion = new AppVersion(appNewVersion);
        list.resDataList.ForEach(r => r.ResState = ResUpdateState.Normal);
        return list;
    }

    [Fact]
    public void After_an_update_the_versions_reach_the_scripts_and_the_crash_reports()
    {
        using var crashes = new TestHttpServer();
        using var server = UpdateSetServer.Start(UpdateRun.ServerFiles(("csv.assetbundle", "new tables")));
        using var run = new UpdateRun(server, crashEndpoint: crashes.BaseUrl);
        // Before the update both versions are the package's. Afterwards only AppVersion moves to
        // 5.0.301, while AppLastVersion keeps 5.0.300.
        Assert.Equal("5.0.300 5.0.300 false", ScriptGlobals(run.Run));

        run.Start();
        run.WaitForCompletion();

        Assert.Equal(("5.0.301", "5.0.300", "5.0.300"), (UpdateRun.Update.GetLocalFilesVersion, UpdateRun.Update.GetLastTimeFilesVersion, UpdateRun.Update.GetLocalFilesData));
        Assert.Equal("5.0.301 5.0.300 false", ScriptGlobals(run.Run));
        GameStart.UpCrashStack(LogType.Error, "probe", true);
        // The report is sent while the shell is stepped, so the test must wait for the request
        // before reading it.
        run.Run.StepUntil(() => crashes.Requests.Count > 0, "the crash report");
        // The datas field is text that opens with the version, and it must be the updated
        // content's and not the package's 5.0.300.
        Assert.StartsWith("GameVersion:5.0.301;", JsonDocument.Parse(crashes.Requests[0].Text).RootElement.GetProperty("datas").GetString());
    }

    [Fact]
    public void A_newer_package_clears_the_data_folder_and_extracts_itself_again_and_the_scripts_are_told()
    {
        using var server = UpdateSetServer.Start(UpdateRun.ServerFiles(), listVersion: "5.0.300");
        using var run = new UpdateRun(server, beforeStart: () =>
        {
            // The stored list comes from package 5.0.299, older than the 5.0.300 being started,
            // which is what has the data folder cleared.
            LocalList("5.0.299", "5.0.299").Save(UpdateRun.DataFile(ResDefine.FilesDataName), FilesData.Utf8WithoutBom);
            // Named by no list, so only clearing the folder can remove it.
            TestPackage.WriteDataFile("left-over.assetbundle", [1, 2, 3]);
        });

        run.Start();
        run.WaitForCompletion();

        Assert.Equal(["FristExtract", "CheakUpdateFile", "Success"], run.States);
        Assert.False(File.Exists(UpdateRun.DataFile("left-over.assetbundle")));
        Assert.True(UpdateRun.DataFolderMatches(UpdateRun.ServerFiles()));
        Assert.True(UpdateRun.Update.GetUpdateState);
        // The third value turns true here, where a newer package replaced old content; the
        // ordinary update in the test above leaves it false.
        Assert.Equal("5.0.300 5.0.300 true", ScriptGlobals(run.Run));
    }

    [Fact]
    public void The_local_list_of_an_earlier_start_is_the_contents_state_and_nothing_is_extracted_over_it()
    {
        var updated = UpdateRun.ServerFiles(("csv.assetbundle", "new tables"));
        using var server = UpdateSetServer.Start(updated);
        using var run = new UpdateRun(server, beforeStart: () =>
        {
            foreach (var (name, bytes) in updated)
                TestPackage.WriteDataFile(name, bytes);
            var list = UpdateSetServer.ListOf(updated, "5.0.301");
            // The package version is set to the running 5.0.300, so the list isn't taken for an
            // older package's, while 5.0.301 marks the content as updated.
            list.InitData(new AppVersion("5.0.300"), list.resDataList);
            list.AppNewVersion = new AppVersion("5.0.301");
            list.Save(UpdateRun.DataFile(ResDefine.FilesDataName), FilesData.Utf8WithoutBom);
        });
        Assert.Equal("5.0.301", UpdateRun.Update.GetLocalFilesVersion);

        run.Start();
        run.WaitForCompletion();

        // FristExtract is still passed through, but it must not copy the package's older bundle
        // over the updated one; the log line checked next would announce such a copy.
        Assert.Equal(["FristExtract", "CheakUpdateFile", "Success"], run.States);
        Assert.DoesNotContain(run.Run.Logs.Shell, l => l.Contains("开始拷贝文件从" + ResDefine.StreamPath + "csv.assetbundle", StringComparison.Ordinal));
        Assert.True(UpdateRun.DataFolderMatches(updated));
    }

    [Fact]
    public void A_package_without_its_file_list_stops_the_flow_and_touches_nothing()
    {
        using var server = UpdateSetServer.Start(UpdateRun.ServerFiles());
        using var run = new UpdateRun(server, accept: false, package: TestPackage.Default().WithoutFileList());

        run.Start();
        run.WaitFor(UpdateStateEnum.Failed);

        // The flow fails before FristExtract, so no earlier state is recorded.
        Assert.Equal(["Failed"], run.States);
        // Without a list GetLocalFilesData is empty, while GetLocalFilesVersion falls back to the
        // package's 5.0.300.
        Assert.Equal((string.Empty, "5.0.300"), (UpdateRun.Update.GetLocalFilesData, UpdateRun.Update.GetLocalFilesVersion));
        // The one file present is the update screen's own bundle, which doesn't depend on the
        // extraction that never began.
        Assert.Equal([UpdateTips.ScreenBundleName], Directory.GetFiles(ResDefine.DataPath).Select(Path.GetFileName));
    }

    [Fact]
    public void A_local_list_that_cannot_be_read_counts_as_none_and_is_logged()
    {
        // The JSON breaks off after a property name, so parsing fails. The package has no list
        // either, which leaves the package version as the only source of 5.0.300.
        using var run = new UpdateRun(null, accept: false, package: TestPackage.Default().WithoutFileList(),
            beforeStart: () => TestPackage.WriteDataFile(ResDefine.FilesDataName, "{ \"appVersion\": "u8.ToArray()));

        Assert.Equal("5.0.300", UpdateRun.Update.GetLocalFilesVersion);
        Assert.Contains(run.Run.Logs.Shell, l => l.StartsWith("[Info][Normal]:\t_outFilesData读取失败:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_quit_saves_the_local_list()
    {
        using var server = UpdateSetServer.Start(UpdateRun.ServerFiles(("csv.assetbundle", "new tables")));
        using var run = new UpdateRun(server, accept: false);
        run.Start();
        run.WaitFor(UpdateStateEnum.WaitDownFile);
        // Deleted so that a list found afterwards must have been written by the quit.
        File.Delete(UpdateRun.DataFile(ResDefine.FilesDataName));

        run.Run.Player.Quit();
        run.Run.Step();

        var saved = FilesData.Parse(FilesData.ReadText(UpdateRun.DataFile(ResDefine.FilesDataName)));
        // The pending state is saved as well, so the list doesn't pass the old bundle off as up to
        // date.
        Assert.Equal(ResUpdateState.NeedDown, saved["csv.assetbundle"]!.ResState);
    }
}
