/*
 * Checks where resources are looked for: the folders and addresses held by ResDefine, the URLs and
 * paths PathConfig derives, and the choice Util.FindAssetBundlePath makes between a persistent
 * copy and the package. The engine's folders and the device model are static state, so each test
 * starts from TestFolders.Reset and puts back what it changes, in Dispose or in a finally block.
 * Expected paths are joined as plain strings, because the values under test are concatenated and
 * not normalised.
 */
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class ResourceLocationTests : IDisposable
{
    /// <summary>
    /// Captured by the field initialiser, before a test body can overwrite the static model, so
    /// that Dispose can restore it.
    /// </summary>
    private readonly string _model = DeviceInfo.Model;

    public ResourceLocationTests() => TestFolders.Reset();

    public void Dispose()
    {
        DeviceInfo.Model = _model;
        TestFolders.Reset();
    }

    [Fact]
    public void The_bundle_folders_are_built_from_the_engine_folders_without_normalising()
    {
        Assert.Equal(Application.PersistentDataPath + "/AssetBundleDatas/AssetsBundles/", ResDefine.DataPath);
        Assert.EndsWith("/AssetBundleDatas/AssetsBundles/", ResDefine.DataPath, StringComparison.Ordinal);
        Assert.Equal(ResDefine.DataPath + "UpdateCache/", ResDefine.cacheDirPath);
        Assert.Equal("jar:file://" + TestFolders.PackagePath + "!/assets/AssetsBundles/", ResDefine.StreamPath);
        // The "/../" must stay in the text; resolving the path would drop it and fail this and the
        // next two comparisons.
        Assert.Equal(TestFolders.PackagePath + "/../AssetBundles/", ResDefine.AssetBundlePath);
        Assert.Equal(TestFolders.PackagePath + "/../AssetLocalBundles/", ResDefine.AssetBundleLocalPath);
        Assert.Equal(TestFolders.PackagePath + "/../BuildRes/", ResDefine.BuildResPath);
    }

    [Fact]
    public void The_bundle_folders_keep_their_first_value()
    {
        // Read before the engine folders move, so the later comparison shows that these values
        // don't follow the change.
        var dataPath = ResDefine.DataPath;
        var streamPath = ResDefine.StreamPath;
        Application.PersistentDataPath = Path.Combine(TestFolders.Root, "elsewhere");
        Application.DataPath = Path.Combine(TestFolders.Root, "other.apk");
        try
        {
            Assert.Equal(dataPath, ResDefine.DataPath);
            Assert.Equal(streamPath, ResDefine.StreamPath);
        }
        finally
        {
            // Other tests read the same static folders, so they go back even when an assertion
            // throws.
            Application.PersistentDataPath = TestFolders.PersistentPath;
            Application.DataPath = TestFolders.PackagePath;
        }
    }

    [Fact]
    public void The_addresses_start_from_the_deployment_settings()
    {
        var settings = DeploymentSettings.Current;
        Assert.Equal(settings.WebUrl, ResDefine.WebUrl);
        Assert.Equal(settings.ServerAddress, ResDefine.ServerAddress);
        Assert.Equal(settings.AppDownloadURL, ResDefine.AppDownloadURL);
        Assert.Equal(settings.QZ_ServerAddress, ResDefine.QZ_ServerAddress);
        Assert.True(ResDefine.DebugWin);
        Assert.Equal(string.Empty, ResDefine.FilesDataDic);
    }

    /// <summary>
    /// Case and leading spaces are ignored and three letters are enough: "  IPAD Pro " passes,
    /// while "ip" is too short and "iPhone12,1" differs at its third letter.
    /// </summary>
    [Theory]
    [InlineData("iPad8,1", true)]
    [InlineData("  IPAD Pro ", true)]
    [InlineData("ipa", true)]
    [InlineData("ip", false)]
    [InlineData("", false)]
    [InlineData("iPhone12,1", false)]
    [InlineData("PC", false)]
    public void An_ipad_is_a_model_name_that_begins_with_ipa(string model, bool expected)
    {
        DeviceInfo.Model = model;

        Assert.Equal(expected, ResDefine.isIpad());
    }

    [Theory]
    [InlineData("", "", "/server.dat", "/dat/", "/res/adr/")]
    [InlineData("http://h:1", "http://h:1", "http://h:1/server.dat", "http://h:1/dat/", "http://h:1/res/adr/")]
    [InlineData("http://h/", "http://h/", "http://h//server.dat", "http://h//dat/", "http://h//res/adr/")]
    public void ApplyUrl_appends_the_server_folders_to_the_root(string root, string rootUrl, string serverUrl, string datUrl, string resUrl)
    {
        // The second argument leaves no trace in the four results, whatever the root.
        PathConfig.ApplyUrl(root, "{ignored}");

        Assert.Equal(rootUrl, PathConfig.rootUrl);
        Assert.Equal(serverUrl, PathConfig.serverUrl);
        Assert.Equal(datUrl, PathConfig.datUrl);
        Assert.Equal(resUrl, PathConfig.resourcesUrl);
    }

    [Fact]
    public void PathConfig_Init_takes_the_persistent_and_streaming_folders()
    {
        PathConfig.Init();

        Assert.Equal(Application.PersistentDataPath, PathConfig.rootPath);
        // The local folders use the same suffixes as the URLs from ApplyUrl, so one relative name
        // fits both sides.
        Assert.Equal(Application.PersistentDataPath + "/dat/", PathConfig.datPth);
        Assert.Equal(Application.PersistentDataPath + "/res/adr/", PathConfig.resourcesPath);
        Assert.Equal(Application.StreamingAssetsPath, PathConfig.streamPath);
    }

    [Fact]
    public void FindAssetBundlePath_gives_the_package_form_without_a_persistent_copy_and_without_testing_the_package()
    {
        Assert.Equal("jar:file://" + TestFolders.PackagePath + "!/assets", Util.GetLocalAssetBundlePath());
        // No package file exists here, yet a package path still comes back, so a returned path is
        // no proof that the bundle exists.
        Assert.False(File.Exists(TestFolders.PackagePath));

        Assert.Equal(Util.GetLocalAssetBundlePath() + "/x", Util.FindAssetBundlePath("x"));
    }

    [Fact]
    public void FindAssetBundlePath_prefers_the_persistent_copy()
    {
        // File.WriteAllText doesn't create missing folders, so the download folder has to exist
        // first.
        Directory.CreateDirectory(Util.GetDownloadPath());
        File.WriteAllText(Util.GetDownloadPath() + "/x", "bundle");

        Assert.Equal(Application.PersistentDataPath + "/x", Util.FindAssetBundlePath("x"));
    }

    [Fact]
    public void FindAssetBundlePath_never_looks_outside_the_persistent_folder()
    {
        Directory.CreateDirectory(Util.GetDownloadPath());
        var outside = Path.Combine(TestFolders.Root, "outside.bin");
        // A real file is written so that falling back to the package form can't be put down to a
        // missing file.
        File.WriteAllText(outside, "not a bundle");
        try
        {
            Assert.Equal(Util.GetLocalAssetBundlePath() + "/../outside.bin", Util.FindAssetBundlePath("../outside.bin"));
        }
        finally
        {
            // Deleted here because the file lies in the test root, not in the persistent folder.
            File.Delete(outside);
        }
    }
}
