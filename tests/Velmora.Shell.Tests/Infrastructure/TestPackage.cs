using Res;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// The installed package of a test: files under "assets/AssetsBundles/", entries stored so bundles open
/// in place, as the packer builds it. Installing replaces the package file in one step, so bundles still
/// open from an earlier package keep reading theirs.
/// </summary>
internal sealed class TestPackage
{
    public const string BundleFolder = "assets/AssetsBundles/";

    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);
    // entries outside the bundle folder, by their full path in the package ("assets/slgDB.db")
    private readonly Dictionary<string, byte[]> _entries = new(StringComparer.Ordinal);

    /// <summary>The bundles the start-up preloads before the Lua code.</summary>
    public static readonly string[] StartUpBundles = ["mainatlas", "login_thirdskd", "music", "globalui", "csv"];

    /// <summary>
    /// What every run holds unless a test says otherwise: a manifest without dependencies, the empty scene,
    /// the start-up's bundles and the packed Lua code.
    /// </summary>
    public static TestPackage Default()
    {
        var package = new TestPackage()
            .Add(ResDefine.ManifestFileName, TestBundles.Manifest())
            .Add(GameStart.EmptySceneBundleName, TestBundles.EmptyScene())
            .Add(ResDefine.LuaAssetName, TestBundles.LuaPackage(("Main", string.Empty)));
        foreach (var bundle in StartUpBundles)
            package.Add(bundle + ResDefine.ABExtName, TestBundles.Text(bundle + ResDefine.ABExtName, (bundle, bundle)));
        return package;
    }

    public TestPackage Add(string file, byte[] bytes)
    {
        _files[file] = bytes;
        return this;
    }

    /// <summary>Adds an entry by its full path in the package, such as a file of the streaming-assets folder "assets/".</summary>
    public TestPackage AddEntry(string entry, byte[] bytes)
    {
        _entries[entry] = bytes;
        return this;
    }

    public TestPackage Remove(string file)
    {
        _files.Remove(file);
        return this;
    }

    public void Install()
    {
        var archive = new ArchiveWriter();
        foreach (var (file, bytes) in _files)
            archive.Add(BundleFolder + file, bytes, compress: false);
        foreach (var (entry, bytes) in _entries)
            archive.Add(entry, bytes, compress: false);
        Directory.CreateDirectory(Path.GetDirectoryName(TestFolders.PackagePath)!);
        var temp = TestFolders.PackagePath + ".new";
        File.WriteAllBytes(temp, archive.ToArray());
        File.Move(temp, TestFolders.PackagePath, overwrite: true);
    }

    /// <summary>Writes a file into the bundle data folder (the downloaded content).</summary>
    public static string WriteDataFile(string name, byte[] bytes)
    {
        var path = ResDefine.DataPath + name;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
