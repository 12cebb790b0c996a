/*
 * Checks that a file name leading out of its folder is refused without stopping the rest of an
 * update, and that a failed save leaves the earlier list whole. The names are tried twice, through
 * a server list that goes through a full update and directly on DownloadRequest. Each test
 * instance works in its own GUID-named folder, made in the constructor and deleted in Dispose.
 */
using Res;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class UnsafeInputTests : IDisposable
{
    private readonly string _folder = Path.Combine(TestFolders.Root, "unsafe-" + Guid.NewGuid().ToString("N"));

    public UnsafeInputTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// One name for each way out: a leading "..", a ".." further in, a rooted path, a backslash and
    /// a drive prefix. "UpdateCache/../../x" goes down one level and up two, so it ends one above
    /// its start.
    /// </summary>
    public static TheoryData<string> EscapingNames => ["../escaped.assetbundle", "UpdateCache/../../escaped.assetbundle", "/tmp/escaped.assetbundle",
        "sub\\escaped.assetbundle", "C:escaped.assetbundle"];

    [Theory]
    [MemberData(nameof(EscapingNames))]
    public void A_server_list_naming_a_file_outside_the_data_folder_has_that_record_refused_and_the_rest_applied(string name)
    {
        var files = UpdateRun.ServerFiles(("csv.assetbundle", "new tables"));
        // The added record carries the MD5 and size of real bytes, so its name is the only ground
        // for refusing it.
        var bad = TestBundles.Text("escaped", ("escaped", "not a file of the game"));
        using var server = UpdateSetServer.Start(files, editList: list => list.resDataList.Add(new ResData
        {
            ResName = name,
            ResZipName = name,
            ResMD5 = MD5Helper.GetMD5Hash(bad),
            ResZipSize = bad.Length,
            ResSize = bad.Length,
            ResPath = UpdateSetServer.Version,
        }));
        using var run = new UpdateRun(server);

        run.Start();
        run.WaitForCompletion();

        Assert.True(UpdateRun.DataFolderMatches(files));
        Assert.Contains(run.Run.Logs.Shell, l => l.Contains("names the file \"" + name + "\", which is refused", StringComparison.Ordinal));
        // The saved list must drop the record too, or the next start would read it back as local
        // content.
        Assert.DoesNotContain(FilesData.Parse(FilesData.ReadText(UpdateRun.DataFile(ResDefine.FilesDataName))).resDataList, r => r.ResName == name);
        // Each of the names contains "escaped", so one pattern searches the whole test root and
        // not just the data folder.
        Assert.Empty(Directory.GetFiles(TestFolders.Root, "*escaped*", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_download_engine_opens_no_file_outside_the_update_cache()
    {
        var request = new DownloadRequest();

        // The refusal doesn't throw, so the test has to look at the disk.
        request.OpenFile("../outside.bin");

        // The trailing slash is cut first, because GetDirectoryName of a path ending in
        // "UpdateCache/" gives that folder itself and not its parent.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(ResDefine.cacheDirPath.TrimEnd('/'))!, "outside.bin")));
    }

    [Fact]
    public void A_list_is_replaced_whole_or_not_at_all()
    {
        var path = Path.Combine(_folder, ResDefine.FilesDataName);
        var old = TestPackage.Default().FileList();
        old.Save(path, FilesData.Utf8WithoutBom);
        var before = File.ReadAllBytes(path);
        // the write cannot even begin: its temporary file's name is taken by a folder
        Directory.CreateDirectory(path + AtomicFile.TempSuffix);
        var longer = TestPackage.Default().FileList();
        longer.resDataList.Add(new ResData { ResName = "more.assetbundle", ResZipName = "more.assetbundle" });

        var failure = Record.Exception(() => longer.Save(path, FilesData.Utf16WithBom));

        // Either exception type will do; what matters is that the old bytes are untouched.
        Assert.True(failure is IOException or UnauthorizedAccessException, failure?.ToString());
        Assert.Equal(before, File.ReadAllBytes(path));
        // With the name free again the same save succeeds, which ties the earlier failure to the
        // folder. The file also changes from UTF-8 to UTF-16 here, and ReadText must cope.
        Directory.Delete(path + AtomicFile.TempSuffix);
        longer.Save(path, FilesData.Utf16WithBom);
        Assert.Equal(longer.ToJson(), FilesData.Parse(FilesData.ReadText(path)).ToJson());
        Assert.False(File.Exists(path + AtomicFile.TempSuffix));
    }
}
