using System.IO.Compression;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// An installed package in a scratch folder holding one stored bundle: a small script asset and a megabyte
/// of other data, as a real bundle carries images and sounds beside the asset a caller wants.
/// </summary>
public sealed class BundlePackageFixture : IDisposable
{
    public const string BundleEntry = "assets/AssetsBundles/ui.assetbundle";
    public const string AssetName = "Main";
    public const string AssetEntry = "assets/Main.txt";

    public BundlePackageFixture()
    {
        Folder = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        var filler = new byte[1024 * 1024];
        new Random(7).NextBytes(filler);
        var bundle = new BundleWriter("ui.assetbundle")
            .Add(AssetName, AssetKind.TextAsset, "Main.txt", new byte[4096])
            .Add("Filler", AssetKind.TextAsset, "Filler.bytes", filler)
            .ToArray();
        PackagePath = Path.Combine(Folder, "package.apk");
        File.WriteAllBytes(PackagePath, new ArchiveWriter().Add(BundleEntry, bundle, compress: false).ToArray());
    }

    public string Folder { get; }

    public string PackagePath { get; }

    public string JarPath => $"{JarUrl.Prefix}{PackagePath}!/{BundleEntry}";

    /// <summary>The asset's bytes read with System.IO.Compression from the package already open as an archive.</summary>
    public static byte[] ReadAsset(ZipArchive bundle)
    {
        using var body = bundle.GetEntry(AssetEntry)!.Open();
        using var copy = new MemoryStream();
        body.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>The nested bundle opened with System.IO.Compression (which copies an entry that can't seek into memory).</summary>
    public static ZipArchive OpenBundle(ZipArchive package) =>
        new(package.GetEntry(BundleEntry)!.Open(), ZipArchiveMode.Read);

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
