using Res;
using Velmora.DevServer;
using Velmora.Pack;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>
/// The demo content with extra bundles of bytes that the update changes, packed: an update set with
/// enough files to download that a stop can land in the middle of it.
/// </summary>
public static class UpdateContent
{
    /// <summary>Packs the demo content plus <paramref name="bundles"/> bundles of <paramref name="bytes"/> bytes each, changed in the update.</summary>
    public static PackResult Pack(string scratch, int bundles, int bytes)
    {
        var content = Path.Combine(scratch, "content");
        Folders.Copy(RepositoryContent.Find() ?? throw new DirectoryNotFoundException("no content/ above the tests"), content);
        var random = new Random(20240501);
        for (int i = 0; i < bundles; i++)
        {
            var name = $"blob{i:D2}";
            foreach (var folder in new[] { Path.Combine(content, "bundles", name), Path.Combine(content, "update", "bundles", name) })
            {
                var data = new byte[bytes];
                random.NextBytes(data);
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(Path.Combine(folder, "blob.bytes"), data);
            }
        }
        return ContentPacker.Pack(content, Path.Combine(scratch, "pack"), signing: TestKey.Signing);
    }

    /// <summary>The update set's list: what every file must end up as.</summary>
    public static FilesData ServerList(PackResult pack) =>
        FilesData.Parse(FilesData.ReadText(Path.Combine(pack.UpdateFolder!, ResDefine.FilesDataName)));

    /// <summary>The package's list: what the files are before the update.</summary>
    public static FilesData PackageList(PackResult pack) =>
        FilesData.Parse(FilesData.ReadText(Path.Combine(pack.BundleFolder, ResDefine.FilesDataName)));

    /// <summary>The bundle data folder of a persistent-data folder.</summary>
    public static string DataFolder(string persistent) => Path.Combine(persistent, "AssetBundleDatas", "AssetsBundles");
}
