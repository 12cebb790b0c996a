using Res;
using Velmora.Shell.Tests.Infrastructure;
using Velmora.Testing;

namespace Velmora.Shell.Tests.Update;

/// <summary>
/// Writes of the update flow that the disk refuses: each ends in NoSpace or Failed with its dialog, leaves
/// no temporary file, lets the content on the device start, and a retry once the disk is right goes on.
/// </summary>
public sealed class UpdateDiskFaultTests
{
    private const string Changed = "csv.assetbundle";

    private static readonly Dictionary<string, byte[]> s_files = UpdateRun.ServerFiles((Changed, "the new tables"));

    private static readonly string[] s_toConsent = ["FristExtract", "CheakUpdateFile", "WaitDownFile", "UpdateFile"];

    /// <summary>
    /// What is written; the path under the data folder that is made unwritable by a folder in its place (by
    /// a file for a folder); whether that happens at the consent dialog rather than before the start; and
    /// the states the flow goes through up to its failure.
    /// </summary>
    public static TheoryData<string, string, bool, string> Blocked => new()
    {
        { "the scratch folder", "tempZip", false, "Failed" },
        { "the package list's copy", "Files.bin.tmp", false, "Failed" },
        { "an extracted file", Changed + ".tmp", false, "FristExtract,Failed" },
        { "the local list after the extraction", "Files.txt.tmp", false, "FristExtract,Failed" },
        { "the server list's copy", "_temp_Net.tmp", false, "FristExtract,CheakUpdateFile,Failed" },
        { "a download", "UpdateCache/" + Changed, true, string.Join(',', s_toConsent) + ",Failed" },
        { "the resume list", "UpdateCache/Files.txt.tmp", true, string.Join(',', s_toConsent) + ",Failed" },
        { "an installed file", Changed + ".tmp", true, string.Join(',', s_toConsent) + ",Failed" },
        { "the local list at the end", "Files.txt.tmp", true, string.Join(',', s_toConsent) + ",Failed" },
    };

    [Theory]
    [MemberData(nameof(Blocked))]
    public void A_write_the_disk_refuses_fails_the_flow_with_the_folder_named_and_a_retry_goes_on_once_it_can_be_written(
        string write, string blocked, bool atConsent, string states)
    {
        var path = UpdateRun.DataFile(blocked);
        using var server = UpdateSetServer.Start(s_files);
        using var run = new UpdateRun(server, accept: false, beforeStart: () =>
        {
            if (!atConsent)
                Block(path);
        });

        run.Start();
        if (atConsent)
        {
            run.WaitFor(UpdateStateEnum.WaitDownFile);
            Block(path);
            Confirm();
        }
        WaitForTheDriverToStop(run, UpdateStateEnum.Failed);

        Assert.Equal(states.Split(','), run.States);
        Assert.True(UpdateRun.Screen.tips!.ActiveSelf, write);
        Assert.Equal("21 en " + Path.GetDirectoryName(path.TrimEnd('/')), UpdateRun.Screen.infoContent!.Value);
        Assert.Contains(run.Run.Logs.Shell, l => l.StartsWith("[Warning][Normal]:\tWriting " + ResDefine.DataPath, StringComparison.Ordinal));
        Assert.Empty(TemporaryFiles());

        Unblock(path);
        Confirm();
        if (!atConsent)
        {
            run.WaitFor(UpdateStateEnum.WaitDownFile);
            Confirm();
        }
        run.WaitForCompletion();
        Assert.True(UpdateRun.DataFolderMatches(s_files), write);
        Assert.Empty(TemporaryFiles());
    }

    /// <summary>
    /// When the data folder fills up: before the start (the package list's copy has no room), at the consent
    /// dialog (the download has none), or there with the update cache on a disk of its own that has room (the
    /// install has none); and the states the flow goes through up to NoSpace.
    /// </summary>
    public static TheoryData<string, string> Full => new()
    {
        { "at the start", "NoSpace" },
        { "for the download", string.Join(',', s_toConsent) + ",NoSpace" },
        { "for the install", string.Join(',', s_toConsent) + ",NoSpace" },
    };

    [SkippableTheory]
    [MemberData(nameof(Full))]
    public void A_full_disk_shows_the_no_space_dialog_keeps_nothing_half_written_and_the_update_goes_on_once_there_is_room(string when, string states)
    {
        Skip.If(Tmpfs.Unavailable is not null, Tmpfs.Unavailable);
        Tmpfs? data = null;
        Tmpfs? cache = null;
        try
        {
            using var server = UpdateSetServer.Start(s_files);
            using var run = new UpdateRun(server, accept: false, beforeStart: () =>
            {
                data = Tmpfs.Over(ResDefine.DataPath, 1024 * 1024);
                if (when == "for the install")
                    cache = Tmpfs.Over(ResDefine.cacheDirPath, 1024 * 1024);
                if (when == "at the start")
                    data.Fill();
            });

            run.Start();
            if (when != "at the start")
            {
                run.WaitFor(UpdateStateEnum.WaitDownFile);
                data!.Fill();
                Confirm();
            }
            WaitForTheDriverToStop(run, UpdateStateEnum.NoSpace);

            Assert.Equal(states.Split(','), run.States);
            Assert.True(UpdateRun.Screen.tips!.ActiveSelf);
            Assert.Equal("20 en", UpdateRun.Screen.infoContent!.Value);
            Assert.Empty(TemporaryFiles());
            // what the first extraction put on the device is whole
            if (when != "at the start")
                Assert.Equal(UpdateRun.Package().Files[Changed], File.ReadAllBytes(UpdateRun.DataFile(Changed)));
            if (when == "for the install")
            {
                Assert.Single(run.Run.Logs.All, l => l.Message == "下载文件结束！！---->>>" + Changed);
                // asked before a file was replaced: the content stays all of one version
                Assert.Contains(run.Run.Logs.Shell, l => l.StartsWith("[Warning][Normal]:\tInstalling into " + ResDefine.DataPath + " would not fit: ", StringComparison.Ordinal));
            }

            data!.Free();
            Confirm();
            if (when == "at the start")
            {
                run.WaitFor(UpdateStateEnum.WaitDownFile);
                Confirm();
            }
            run.WaitForCompletion();
            Assert.True(UpdateRun.DataFolderMatches(s_files), when);
            // a verified download waiting in the cache is installed by the retry, not fetched again
            if (when == "for the install")
                Assert.Single(run.Run.Logs.All, l => l.Message == "下载文件结束！！---->>>" + Changed);
        }
        finally
        {
            cache?.Dispose();
            data?.Dispose();
        }
    }

    [SkippableFact]
    public void No_room_for_the_resume_list_after_a_verified_download_ends_in_NoSpace_too()
    {
        Skip.If(Tmpfs.Unavailable is not null, Tmpfs.Unavailable);
        Tmpfs? cache = null;
        try
        {
            using var server = UpdateSetServer.Start(s_files);
            using var run = new UpdateRun(server, accept: false, beforeStart: () => cache = Tmpfs.Over(ResDefine.cacheDirPath, 256 * 1024));

            run.Start();
            run.WaitFor(UpdateStateEnum.WaitDownFile);
            // room for the download and nothing more
            cache!.Fill();
            cache.Free(s_files[Changed].Length);
            Confirm();
            run.WaitFor(UpdateStateEnum.NoSpace);

            Assert.Single(run.Run.Logs.All, l => l.Message == "下载文件结束！！---->>>" + Changed);
            Assert.Contains(run.Run.Logs.Shell, l => l.StartsWith("[Warning][Normal]:\tWriting " + UpdateManager.cacheFilesPath + " failed:", StringComparison.Ordinal));
            Assert.Empty(TemporaryFiles());

            cache.Free();
            Confirm();
            run.WaitForCompletion();
            Assert.True(UpdateRun.DataFolderMatches(s_files));
        }
        finally
        {
            cache?.Dispose();
        }
    }

    /// <summary>The data folder can't be written at all: a read-only file system, or a folder this user may not change.</summary>
    [SkippableTheory]
    [InlineData("read-only")]
    [InlineData("not allowed")]
    public void A_data_folder_that_cannot_be_written_lets_the_start_go_on_and_the_flow_names_the_folder(string how)
    {
        Skip.If(how == "read-only" && Tmpfs.Unavailable is not null, Tmpfs.Unavailable);
        Skip.If(how == "not allowed" && DeniedFolder.Unavailable is not null, DeniedFolder.Unavailable);
        Tmpfs? data = null;
        DeniedFolder? denied = null;
        try
        {
            using var server = UpdateSetServer.Start(s_files);
            // the start-up runs through to the scripts all the same: the run's start waits for it
            using var run = new UpdateRun(server, accept: false, beforeStart: () =>
            {
                Directory.CreateDirectory(ResDefine.cacheDirPath);
                if (how == "read-only")
                {
                    data = Tmpfs.Over(ResDefine.DataPath, 1024 * 1024);
                    data.ReadOnly();
                }
                else
                {
                    denied = DeniedFolder.Deny(ResDefine.DataPath);
                }
            });
            run.Start();
            WaitForTheDriverToStop(run, UpdateStateEnum.Failed);

            Assert.Equal("21 en " + ResDefine.DataPath.TrimEnd('/'), UpdateRun.Screen.infoContent!.Value);
            Assert.True(UpdateRun.Screen.tips!.ActiveSelf);

            data?.Writable();
            denied?.Dispose();
            denied = null;
            Confirm();
            run.WaitFor(UpdateStateEnum.WaitDownFile);
            Confirm();
            run.WaitForCompletion();
            Assert.True(UpdateRun.DataFolderMatches(s_files));
        }
        finally
        {
            denied?.Dispose();
            data?.Dispose();
        }
    }

    [Fact]
    public void A_data_folder_that_vanishes_before_the_download_is_made_again_and_filled_from_the_server()
    {
        using var server = UpdateSetServer.Start(s_files);
        using var run = new UpdateRun(server, accept: false);

        run.Start();
        run.WaitFor(UpdateStateEnum.WaitDownFile);
        Directory.Delete(ResDefine.DataPath.TrimEnd('/'), recursive: true);
        Confirm();
        run.WaitForCompletion(timeoutSeconds: 40);

        Assert.True(UpdateRun.DataFolderMatches(s_files));
        Assert.True(File.Exists(UpdateRun.DataFile(ResDefine.FilesDataName)));
        Assert.Empty(TemporaryFiles());
    }

    private static void Confirm() => UpdateRun.Screen.btnTipSure!.OnClick.Invoke();

    /// <summary>Runs frames until the flow is in <paramref name="state"/> and the update the scripts started has stopped at it.</summary>
    private static void WaitForTheDriverToStop(UpdateRun run, UpdateStateEnum state) =>
        run.Run.StepUntil(() => UpdateRun.Update.GetUpdateStateEnum == state && run.Run.Logs.Shell.Contains($"[Info][Normal]:\t更新数据异常:{state}！！---->>>"),
            "the update to stop at " + state);

    /// <summary>A folder in the file's place, or a file in the folder's.</summary>
    private static void Block(string path)
    {
        if (path.EndsWith("tempZip", StringComparison.Ordinal))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (Directory.Exists(path))
                Directory.Delete(path, recursive: true);
            File.WriteAllText(path, "in the way");
        }
        else
        {
            Directory.CreateDirectory(path);
        }
    }

    private static void Unblock(string path)
    {
        if (File.Exists(path))
            File.Delete(path);
        else
            Directory.Delete(path, recursive: true);
    }

    /// <summary>The update flow's half-written and transient files left under the persistent folder.</summary>
    private static string[] TemporaryFiles() =>
        Directory.EnumerateFiles(TestFolders.PersistentPath, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(AtomicFile.TempSuffix, StringComparison.Ordinal) || Path.GetFileName(f) is "_temp_Net" or "Files.bin")
            .ToArray();
}
