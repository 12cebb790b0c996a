/*
 * Checks that an interrupted update carries on from its resume list, the file at
 * UpdateManager.cacheFilesPath that records downloads which passed their check. StopHalfWay lets
 * one bundle arrive while the other fails, then ends the run; a second UpdateRun with keepData
 * works on the folders left behind. Some tests damage the cache or the list between the two runs,
 * and one builds the stopped state by hand.
 */
using Res;
using Velmora.DevServer.Faults;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class ResumeListTests
{
    private const string Arrives = "csv.assetbundle";
    private const string Fails = "globalui.assetbundle";

    /// <summary>
    /// The package's own files with these two replaced, so just these two need downloading.
    /// </summary>
    private static readonly Dictionary<string, byte[]> s_files = UpdateRun.ServerFiles((Arrives, "new tables"), (Fails, "new dialogs"));

    /// <summary>A run stopped while <see cref="Fails"/> keeps failing: <see cref="Arrives"/> is downloaded and verified.</summary>
    private static void StopHalfWay(UpdateSetServer server)
    {
        // No Times limit is set, so the fault outlasts retries until ClearAll.
        server.Faults.Set(new Fault { Kind = FaultKind.ServerError, Path = UpdateSetServer.PathOf(Fails) });
        using var run = new UpdateRun(server);
        run.Start();
        // The list is written once a download has passed its check, so its existence marks the
        // half-way point. The further steps run with the other bundle still failing, and the list
        // must keep to one record.
        run.Run.StepUntil(() => File.Exists(UpdateManager.cacheFilesPath), "the first verified download");
        run.Run.Step(5);
        // Cleared after the last step, so this run can't fetch the failing bundle but the next run
        // on the same server can.
        server.Faults.ClearAll();
    }

    [Fact]
    public void Verified_downloads_are_written_to_the_resume_list_as_UTF16_and_read_back_as_the_same_records()
    {
        using var server = UpdateSetServer.Start(s_files);

        StopHalfWay(server);

        var bytes = File.ReadAllBytes(UpdateManager.cacheFilesPath);
        // FF FE is the UTF-16 little-endian byte order mark; the list in the data folder is UTF-8
        // without a mark, and ReadText has to read both.
        Assert.Equal([0xFF, 0xFE], bytes[..2]);
        var resume = FilesData.Parse(FilesData.ReadText(UpdateManager.cacheFilesPath));
        var record = Assert.Single(resume.resDataList);
        Assert.Equal((Arrives, Arrives, MD5Helper.GetMD5Hash(s_files[Arrives]), UpdateSetServer.Version, s_files[Arrives].LongLength),
            (record.ResName, record.ResZipName, record.ResMD5, record.ResPath, record.ResZipSize));
        // The resume list carries the package's version, 5.0.300, and not the 5.0.301 being
        // fetched, which stands in each record's ResPath.
        Assert.Equal("5.0.300", resume.AppVersion.ToString());
        Assert.Equal(resume.ToJson(), FilesData.Parse(resume.ToJson()).ToJson());
    }

    [Fact]
    public void The_next_start_takes_the_verified_download_from_the_cache_and_fetches_only_the_rest()
    {
        using var server = UpdateSetServer.Start(s_files);
        StopHalfWay(server);

        using var run = new UpdateRun(server, keepData: true);
        run.Start();
        run.WaitForCompletion();

        var shell = run.Run.Logs.Shell;
        // The message says that the file is already downloaded and goes on the ignore list. The
        // "添加文件" lines checked next are written for files queued for download.
        Assert.Contains("[Info][Normal]:\t" + Arrives + "文件已经下载完成,添加到忽略列表", shell);
        Assert.DoesNotContain(shell, l => l.Contains("添加文件5.0.301/" + Arrives, StringComparison.Ordinal));
        Assert.Contains(shell, l => l.Contains("添加文件5.0.301/" + Fails, StringComparison.Ordinal));
        Assert.True(UpdateRun.DataFolderMatches(s_files));
        Assert.False(File.Exists(UpdateManager.cacheFilesPath));
    }

    [Fact]
    public void A_resume_list_naming_a_download_the_cache_lost_fetches_that_file_again()
    {
        using var server = UpdateSetServer.Start(s_files);
        StopHalfWay(server);
        // The record stays in the list while its file is gone, so the list alone must not count as
        // proof of a download.
        File.Delete(ResDefine.cacheDirPath + Arrives);

        using var run = new UpdateRun(server, keepData: true);
        run.Start();
        run.WaitForCompletion();

        Assert.Contains(run.Run.Logs.Shell, l => l.Contains("No verified download of " + Arrives + " in the update cache", StringComparison.Ordinal));
        Assert.True(UpdateRun.DataFolderMatches(s_files));
    }

    [Fact]
    public void A_resume_list_that_cannot_be_read_resumes_nothing_and_the_update_still_completes()
    {
        using var server = UpdateSetServer.Start(s_files);
        StopHalfWay(server);
        // Not valid JSON, so no record survives and the first bundle is queued again, although its
        // file is still in the cache.
        File.WriteAllText(UpdateManager.cacheFilesPath, "{ not a list");

        using var run = new UpdateRun(server, keepData: true);
        run.Start();
        run.WaitForCompletion();

        Assert.Contains(run.Run.Logs.Shell, l => l.Contains("The resume list " + UpdateManager.cacheFilesPath + " can't be read", StringComparison.Ordinal));
        Assert.Contains(run.Run.Logs.Shell, l => l.Contains("添加文件5.0.301/" + Arrives, StringComparison.Ordinal));
        Assert.True(UpdateRun.DataFolderMatches(s_files));
    }

    [Fact]
    public void Downloads_all_verified_before_a_stop_are_installed_by_the_next_start_without_fetching_anything()
    {
        using var server = UpdateSetServer.Start(s_files);
        using var run = new UpdateRun(server, beforeStart: () =>
        {
            // stopped after both downloads passed their check, before either was copied into place
            var resume = new FilesData();
            // Shaped like a genuine resume list: the version is the package's, while the records
            // come from the server list.
            resume.InitData(new AppVersion("5.0.300"), []);
            foreach (var name in new[] { Arrives, Fails })
            {
                TestPackage.WriteDataFile("UpdateCache/" + name, s_files[name]);
                resume.AddResData(UpdateSetServer.ListOf(s_files, UpdateSetServer.Version)[name]!);
            }
            resume.Save(UpdateManager.cacheFilesPath, FilesData.Utf16WithBom);
        });

        run.Start();
        run.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(s_files));
        // This state must still be passed through: nothing is left to download, but the copy from
        // the cache to the data folder has yet to happen.
        Assert.Contains("UpdateFile", run.States);
        Assert.DoesNotContain(run.Run.Logs.Shell, l => l.Contains("添加文件", StringComparison.Ordinal));
    }
}
