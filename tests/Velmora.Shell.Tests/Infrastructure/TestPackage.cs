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
    private bool _withFileList = true;
    private bool _signed = true;
    // a signature given by the test; null signs with the test key
    private byte[]? _signature;

    /// <summary>The bundles the start-up preloads before the Lua code.</summary>
    public static readonly string[] StartUpBundles = ["mainatlas", "login_thirdskd", "music", "globalui", "csv"];

    /// <summary>
    /// What every run holds unless a test says otherwise: a manifest without dependencies, the empty scene,
    /// the start-up's bundles, the packed Lua code and the update screen's bundle.
    /// </summary>
    public static TestPackage Default()
    {
        var package = new TestPackage()
            .Add(ResDefine.ManifestFileName, TestBundles.Manifest())
            .Add(GameStart.EmptySceneBundleName, TestBundles.EmptyScene())
            .Add(ResDefine.LuaAssetName, TestBundles.LuaPackage(("Main", string.Empty)))
            .Add(UpdateTips.ScreenBundleName, TestScreen.Bundle());
        foreach (var bundle in StartUpBundles)
            package.Add(bundle + ResDefine.ABExtName, TestBundles.Text(bundle + ResDefine.ABExtName, (bundle, bundle)));
        return package;
    }

    /// <summary>The files under the bundle folder, by name.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => _files;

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

    /// <summary>Leaves the package without its file list "Files.txt", which <see cref="Install"/> otherwise makes.</summary>
    public TestPackage WithoutFileList()
    {
        _withFileList = false;
        return this;
    }

    /// <summary>
    /// The package's file list as the packer makes it: every file at <see cref="ResDefine.PackageInsideVersion"/>,
    /// each marked for the first extraction.
    /// </summary>
    public FilesData FileList()
    {
        var records = _files.Where(f => f.Key != ResDefine.FilesDataName).OrderBy(f => f.Key, StringComparer.Ordinal)
            .Select(f => new ResData
            {
                ResName = f.Key,
                ResZipName = f.Key,
                ResMD5 = MD5Helper.GetMD5Hash(f.Value),
                ResVer = ResDefine.PackageInsideVersion,
                ResState = ResUpdateState.FirstExtract,
                ResZipSize = f.Value.LongLength,
                ResSize = f.Value.LongLength,
            }).ToList();
        var list = new FilesData();
        list.InitData(new AppVersion(ResDefine.PackageInsideVersion), records);
        return list;
    }

    /// <summary>Leaves the package without the signature of its file list, or with the one given.</summary>
    public TestPackage WithSignature(byte[]? signature)
    {
        _signature = signature;
        _signed = signature is not null;
        return this;
    }

    public void Install()
    {
        var archive = new ArchiveWriter();
        if (_withFileList && !_files.ContainsKey(ResDefine.FilesDataName))
        {
            var list = FileList();
            var bytes = FilesData.Utf8WithoutBom.GetBytes(list.ToJson());
            archive.Add(BundleFolder + ResDefine.FilesDataName, bytes, compress: false);
            if (_signed)
                archive.Add(BundleFolder + Res.Trust.SignatureFile.Of(ResDefine.FilesDataName), _signature ?? TestSigning.SignList(bytes, list, _files), compress: false);
        }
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
