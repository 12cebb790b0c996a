using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// Loading one asset from a bundle of the installed package that is open already, as a game does after
/// its first use: the engine serves the asset it decoded once. The baseline reads the same asset's bytes
/// again with System.IO.Compression from the bundle kept open as an archive.
/// </summary>
[Measure("bundle-open-warm", Operation = "load")]
public class BundleOpenWarmMeasure
{
    private BundlePackageFixture _package = null!;
    private ZipArchive _packageArchive = null!;
    private ZipArchive _bundleArchive = null!;
    private AssetBundle _bundle = null!;

    [GlobalSetup]
    public void Setup()
    {
        _package = new BundlePackageFixture();
        _packageArchive = ZipFile.OpenRead(_package.PackagePath);
        _bundleArchive = BundlePackageFixture.OpenBundle(_packageArchive);
        _bundle = AssetBundle.LoadFromFile(_package.JarPath)!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bundle.Unload(true);
        _bundleArchive.Dispose();
        _packageArchive.Dispose();
        _package.Dispose();
    }

    [Benchmark(Baseline = true)]
    public int ReadWithZipArchive() => BundlePackageFixture.ReadAsset(_bundleArchive).Length;

    [Benchmark]
    public int Load() => _bundle.LoadAsset<TextAsset>(BundlePackageFixture.AssetName)!.Length;
}
