using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// Opening a bundle inside the installed package and loading one asset, from nothing: each operation opens
/// the package file, the bundle and the asset, and closes them again. The baseline reads the same asset's
/// bytes with System.IO.Compression, package and bundle opened as archives.
/// </summary>
[Measure("bundle-open-cold", Operation = "open")]
public class BundleOpenColdMeasure
{
    private BundlePackageFixture _package = null!;

    [GlobalSetup]
    public void Setup() => _package = new BundlePackageFixture();

    [GlobalCleanup]
    public void Cleanup() => _package.Dispose();

    [Benchmark(Baseline = true)]
    public int ReadWithZipArchive()
    {
        using var package = ZipFile.OpenRead(_package.PackagePath);
        using var bundle = BundlePackageFixture.OpenBundle(package);
        return BundlePackageFixture.ReadAsset(bundle).Length;
    }

    [Benchmark]
    public int OpenAndLoad()
    {
        var bundle = AssetBundle.LoadFromFile(_package.JarPath)!;
        int length = bundle.LoadAsset<TextAsset>(BundlePackageFixture.AssetName)!.Length;
        bundle.Unload(true);
        return length;
    }
}
