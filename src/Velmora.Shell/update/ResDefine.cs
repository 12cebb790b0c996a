using Velmora.Engine;

namespace Res;

/// <summary>
/// The folders, file names, extensions and server addresses the update and asset services share.
/// Paths are plain concatenations with their separators as written here; none is normalised.
/// </summary>
public static class ResDefine
{
    public const string PackageInsideVersion = "5.0.300";
    public const int MBUnitSize = 1048576;
    public const string StageDirName = "package";
    public const string LuaAssetName = "package_bindata.bin";
    public const string ResConfigAssetName = "package_resbindata.bin";
    public const string ManifestFileName = "Manifest.bin";
    public const string FilesDataName = "Files.txt";
    public const string TempZipDir = "tempZip/";
    public const string UpdateCache = "UpdateCache/";
    public const string ABExtName = ".assetbundle";
    public const string ZipExtName = ".assetbundle";
    public const string BinExtName = ".bin";
    public const string LuaExtName = ".lua";
    public const string TextExtName = ".txt";
    public const string ABManifest = ".manifest";

    private const string DataFolder = "/AssetBundleDatas/AssetsBundles/";
    private const string PackageBundleFolder = "!/assets/AssetsBundles/";
    private const string IpadModelPrefix = "ipa";

    private static string? _DataPath;
    private static string? _StreamPath;

    public static bool DebugWin = true;
    public static bool AllowDowloadFromWWAN;
    public static string WebUrl;
    public static string AppDownloadURL;
    public static string ServerAddress;
    public static string FilesDataDic = string.Empty;
    public static string cacheDirPath;

    // An explicit constructor pins the first touch: the executable fills the settings before that.
    static ResDefine()
    {
        var settings = DeploymentSettings.Current;
        WebUrl = settings.WebUrl;
        AppDownloadURL = settings.AppDownloadURL;
        ServerAddress = settings.ServerAddress;
        cacheDirPath = DataPath + UpdateCache;
    }

    /// <summary>Readable by the scripts; no shell code reads it.</summary>
    public static string QZ_ServerAddress => DeploymentSettings.Current.QZ_ServerAddress;

    /// <summary>The writable bundle folder, with its trailing "/"; fixed on first read.</summary>
    public static string DataPath => _DataPath ??= Application.PersistentDataPath + DataFolder;

    /// <summary>The bundle folder inside the installed package as a package URL, with its trailing "/"; fixed on first read.</summary>
    public static string StreamPath => _StreamPath ??= "jar:file://" + Application.DataPath + PackageBundleFolder;

    public static string ConfigPath => "Assets/";

    public static string AssetBundlesDir => "AssetBundles";

    public static string AssetLocalBundlesDir => "AssetLocalBundles";

    public static string AssetBundlePath => Application.DataPath + "/../" + AssetBundlesDir + "/";

    public static string AssetBundleLocalPath => Application.DataPath + "/../" + AssetLocalBundlesDir + "/";

    public static string BuildResPath => Application.DataPath + "/../BuildRes/";

    public static bool isIpad() => DeviceInfo.Model.ToLowerInvariant().Trim().StartsWith(IpadModelPrefix, StringComparison.Ordinal);
}
