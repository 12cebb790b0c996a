using Res;
using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>
/// Where things are, in the content sources and in the packer's output folder:
/// <code>
/// AssetsBundles/             the built files: the bundles, Manifest.bin, package_bindata.bin, Files.txt
/// BuiltinResources/          the executable's built-in resources
/// package.apk                the installed package: the built files, stored, under assets/AssetsBundles/
/// update/Android/&lt;version&gt;/ the update set: every file of the raised version and its Files.txt
/// content.stamp              the hash of the sources the output was made from
/// </code>
/// </summary>
public static class PackLayout
{
    public const string BundlesSource = "bundles";
    public const string CsvSource = "csv";
    public const string LuaSource = "lua";
    public const string BuiltinSource = "builtin";
    public const string UpdateSource = "update";
    public const string UpdateSettingsFile = "update.json";
    public const string BundleSettingsFile = "bundle.json";

    public const string CsvBundleName = "csv";
    public const string BundleFolder = "AssetsBundles";
    public const string BuiltinResourcesFolder = Resources.DefaultFolderName;
    public const string PackageFileName = "package.apk";
    public const string PackageBundleFolder = "assets/AssetsBundles/";
    public const string UpdateFolder = "update";
    public const string UpdatePlatformFolder = "Android";
    public const string StampFileName = "content.stamp";

    /// <summary>The version the installed package is built with.</summary>
    public const string PackageVersion = ResDefine.PackageInsideVersion;

    /// <summary>The file of a bundle source folder: "&lt;name&gt;.assetbundle".</summary>
    public static string BundleFileName(string name) => name + ResDefine.ABExtName;
}
