/*
 * Packs the fixture's good content and checks the result from outside, by reading the output
 * folder, the package and the file lists back. The tests cover repeatable bytes, progress lines,
 * the lists' hashes and versions, the update set, when an output counts as current, and the
 * command's exit codes. They go through the Pack helper, which calls ContentPacker directly, or
 * through PackCommand.Run, where texts and exit code matter. Each test has its own ContentFixture,
 * so a test may change sources or outputs freely.
 */
using System.IO.Compression;
using Res;

namespace Velmora.Pack.Tests;

public sealed class PackOutputTests : IDisposable
{
    private readonly ContentFixture _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Without a folder the pack goes to the fixture's Out; a second call then replaces the first
    /// output.
    /// </summary>
    private PackResult Pack(string? outDir = null, IProgress<string>? progress = null) =>
        ContentPacker.Pack(_content.Content, outDir ?? _content.Out, progress);

    [Fact]
    public void Two_packs_of_the_same_sources_give_the_same_bytes_for_every_output()
    {
        Pack();
        // Holds the bytes in memory, so the comparison does not depend on the folder staying as it
        // is.
        var first = ContentFixture.Snapshot(_content.Out);
        // Beside the content folder and not in it, because the packer refuses an output folder
        // inside its sources.
        var second = Path.Combine(_content.Root, "second");
        // the same sources written anew, in another order, with other file times
        foreach (var (path, bytes) in ContentFixture.Snapshot(_content.Content).Reverse())
        {
            // The snapshot has already read every source, so a file can be deleted before it is
            // written back from memory.
            _content.Delete(path);
            _content.Write(path, bytes);
        }
        Pack(second);

        var again = ContentFixture.Snapshot(second);
        // Equal names are checked first, so the lookup by key below cannot miss, and a file found
        // only in the second pack is caught too.
        Assert.Equal(first.Keys, again.Keys);
        Assert.All(first, f => Assert.True(f.Value.AsSpan().SequenceEqual(again[f.Key]), $"{f.Key} differs"));
        // Makes sure the comparison covered the update set and the package, and did not pass over
        // a smaller output.
        Assert.Contains(Path.Combine("update", "Android", "5.0.301", "Files.txt"), first.Keys);
        Assert.Contains(PackLayout.PackageFileName, first.Keys);
    }

    [Fact]
    public void Each_step_reports_a_progress_line()
    {
        var lines = new List<string>();
        Pack(progress: new LineProgress(new StringWriterList(lines)));

        // The bundles come in order of their names, not of their dependencies: globalui is packed
        // before mainatlas, which it needs. Only the first nine lines are fixed; further update
        // lines may follow before the closing one.
        Assert.Equal(
        [
            "packing csv.assetbundle …",
            "packing globalui.assetbundle …",
            "packing mainatlas.assetbundle …",
            "packing scenes.assetbundle …",
            "packing Manifest.bin …",
            "packing package_bindata.bin …",
            "packing built-in resources …",
            "writing package.apk …",
            "update 5.0.301: packing csv.assetbundle …",
        ], lines.Take(9));
        Assert.StartsWith("packed ", lines[^1]);
    }

    [Fact]
    public void The_file_list_names_every_built_file_with_its_md5_and_size_for_the_first_start()
    {
        var result = Pack();

        var list = FilesData.Parse(FilesData.ReadText(Path.Combine(result.BundleFolder, ResDefine.FilesDataName)));

        Assert.Equal("5.0.300", list.AppVersion.ToString());
        Assert.Equal("5.0.300", list.AppNewVersion.ToString());
        // The list leaves itself out, since it could not hold its own hash. Ordinal order puts
        // capitals before small letters, so Manifest.bin comes ahead of csv.assetbundle.
        var built = Directory.EnumerateFiles(result.BundleFolder).Select(Path.GetFileName).Where(n => n != ResDefine.FilesDataName).Order(StringComparer.Ordinal);
        Assert.Equal(built, list.resDataList.Select(r => r.ResName));
        Assert.Equal(
            ["Manifest.bin", "csv.assetbundle", "globalui.assetbundle", "mainatlas.assetbundle", "package_bindata.bin", "scenes.assetbundle"],
            list.resDataList.Select(r => r.ResName));
        foreach (var record in list.resDataList)
        {
            var path = Path.Combine(result.BundleFolder, record.ResName);
            // The zip name and zip size repeat the plain ones: a built file is listed as it lies
            // in the folder, not compressed.
            Assert.Equal(record.ResName, record.ResZipName);
            Assert.Equal(MD5Helper.GetMD5Hash(path), record.ResMD5);
            Assert.Equal(new FileInfo(path).Length, record.ResSize);
            Assert.Equal(record.ResSize, record.ResZipSize);
            // In the package's list each record waits for the first extraction, carries the
            // package's version and has an empty path; in the update's list the path is the
            // update's version.
            Assert.Equal((ResUpdateState.FirstExtract, "5.0.300", ""), (record.ResState, record.ResVer, record.ResPath));
        }
        Assert.False(File.Exists(Path.Combine(result.BundleFolder, ResDefine.FilesDataName + ".tmp")));
    }

    [Fact]
    public void The_package_holds_every_built_file_stored_under_the_bundle_folder()
    {
        var result = Pack();

        using var package = ZipFile.OpenRead(result.PackagePath);
        // The entries are compared in the order the package holds them, so that order is fixed as
        // well. Unlike the file list, the package also contains Files.txt.
        Assert.Equal(
            Directory.EnumerateFiles(result.BundleFolder).Select(f => PackLayout.PackageBundleFolder + Path.GetFileName(f)).Order(StringComparer.Ordinal),
            package.Entries.Select(e => e.FullName));
        foreach (var entry in package.Entries)
        {
            // Equal lengths show that the entry is stored without compression.
            Assert.Equal(entry.Length, entry.CompressedLength);
            using var body = entry.Open();
            using var copy = new MemoryStream();
            body.CopyTo(copy);
            Assert.Equal(File.ReadAllBytes(Path.Combine(result.BundleFolder, entry.Name)), copy.ToArray());
        }
    }

    [Fact]
    public void The_update_set_holds_every_file_of_the_raised_version_with_its_own_list()
    {
        var result = Pack();
        var folder = result.UpdateFolder!;

        var list = FilesData.Parse(FilesData.ReadText(Path.Combine(folder, ResDefine.FilesDataName)));

        Assert.Equal("5.0.301", result.UpdateVersion);
        Assert.Equal(("5.0.301", "5.0.301"), (list.AppVersion.ToString(), list.AppNewVersion.ToString()));
        Assert.Equal(
            Directory.EnumerateFiles(folder).Select(Path.GetFileName).Where(n => n != ResDefine.FilesDataName).Order(StringComparer.Ordinal),
            list.resDataList.Select(r => r.ResName));
        // The package's own list is the base that tells which files the update really changed.
        var package = FilesData.Parse(FilesData.ReadText(Path.Combine(result.BundleFolder, ResDefine.FilesDataName)));
        foreach (var record in list.resDataList)
        {
            var path = Path.Combine(folder, record.ResName);
            Assert.Equal((MD5Helper.GetMD5Hash(path), new FileInfo(path).Length), (record.ResMD5, record.ResSize));
            Assert.Equal("5.0.301", record.ResPath);
            // The update set holds unchanged files too, and their version tells them apart.
            // mainatlas.assetbundle has the same hash in both lists and stays at 5.0.300, while
            // csv.assetbundle has a new hash and gets 5.0.301; the path is 5.0.301 for both.
            bool changed = package[record.ResName]!.ResMD5 != record.ResMD5;
            Assert.Equal(changed ? "5.0.301" : "5.0.300", record.ResVer);
        }
        // the update changes one table and one script: their bundles differ, the rest are the package's
        Assert.Equal(["csv.assetbundle", "package_bindata.bin"], list.resDataList.Where(r => r.ResVer == "5.0.301").Select(r => r.ResName));
    }

    [Fact]
    public void A_pack_is_current_until_a_source_changes()
    {
        // Nothing has been packed yet, so a missing output counts as not current.
        Assert.False(ContentPacker.IsCurrent(_content.Content, _content.Out));
        Pack();
        Assert.True(ContentPacker.IsCurrent(_content.Content, _content.Out));

        // Id 11 follows 10, so the table stays valid and the next pack succeeds.
        _content.Write("csv/Soldier.csv", ContentFixture.SoldierTable + "11,炮兵,20\r\n");
        Assert.False(ContentPacker.IsCurrent(_content.Content, _content.Out));
        Pack();
        Assert.True(ContentPacker.IsCurrent(_content.Content, _content.Out));

        // The sources are unchanged here: a missing package alone makes the output out of date.
        File.Delete(Path.Combine(_content.Out, PackLayout.PackageFileName));
        Assert.False(ContentPacker.IsCurrent(_content.Content, _content.Out));
    }

    [Fact]
    public void A_new_pack_replaces_the_old_output_whole()
    {
        Pack();
        File.WriteAllText(Path.Combine(_content.Out, "stale.txt"), "left over");

        Pack();

        Assert.False(File.Exists(Path.Combine(_content.Out, "stale.txt")));
        // Only the sources and the output may remain, so a scratch folder left beside them would
        // fail the test.
        Assert.Equal(["content", "out"], Directory.EnumerateFileSystemEntries(_content.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_command_packs_and_exits_with_zero()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        int code = PackCommand.Run([_content.Content, _content.Out], output, error);

        Assert.Equal(0, code);
        // Progress goes to the output writer; the error writer stays empty when the pack succeeds.
        Assert.Equal(string.Empty, error.ToString());
        Assert.Contains("packing csv.assetbundle …", output.ToString());
        Assert.True(File.Exists(Path.Combine(_content.Out, PackLayout.PackageFileName)));
    }

    [Fact]
    public void The_command_answers_help_without_its_folders()
    {
        var output = new StringWriter();

        // Help counts as success although neither folder is given, and its text goes to the output
        // writer.
        Assert.Equal(0, PackCommand.Run(["--help"], output, new StringWriter()));
        Assert.Contains("<content> <out>", output.ToString());
    }

    [Fact]
    public void The_command_without_its_folders_is_a_usage_error()
    {
        var error = new StringWriter();

        // The content folder alone is not enough. The complaint goes to the error writer under the
        // same prefix that refused content gets.
        Assert.Equal(PackCommand.UsageError, PackCommand.Run([_content.Content], new StringWriter(), error));
        Assert.Contains("velmora-pack:", error.ToString());
    }
}
