/*
 * Checks how bundles are opened, cached, counted and unloaded, from the packaged folder and from
 * the data folder (isOut true). Each test gets a ShellRun whose package holds two bundles, and a
 * manager component added once that run exists. The cache abInfoMap is static and keyed by the
 * requested name, so tests read counts and entries from it directly. GetAssetBundle and
 * AsyncLoadAB work through that cache, while GetLoadAssetBundle goes past it. Lua sources come
 * from a separate code bundle that must first be handed over with SetluaCodeAB.
 */
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly ShellRun _run;
    private readonly AssetBundleManager _bundles;

    public AssetBundleManagerTests()
    {
        // One bundle lies in a subfolder so that the tests can tell its file name,
        // login.assetbundle, from the requested name, ui/login.assetbundle.
        _run = new ShellRun(loadStartScene: false, package: TestPackage.Default()
            .Add("csv.assetbundle", TestBundles.Text("csv.assetbundle", ("city", "c0,c1")))
            .Add("ui/login.assetbundle", TestBundles.Text("login.assetbundle", ("Login", "panel"))));
        _bundles = new SceneObject(nameof(AssetBundleManager)).AddComponent<AssetBundleManager>();
        // Drops the lines of the setup, so that a test compares only what it causes itself.
        _run.Logs.Clear();
    }

    public void Dispose() => _run.Dispose();

    private static string Loaded(string engineName, string path) => "[Debug][Normal]:\t加载AssetBundle成功:" + engineName + "，" + path;

    [Theory]
    [InlineData(false, "csv.assetbundle")]
    [InlineData(false, "ui/login.assetbundle")]
    [InlineData(true, "csv.assetbundle")]
    public void A_second_request_gets_the_cached_bundle_with_its_count_raised(bool isOut, string name)
    {
        // This archive is built as downloaded.assetbundle, yet the success line below is expected
        // to say csv.assetbundle: the logged name follows the file, not the name given at packing.
        if (isOut)
            TestPackage.WriteDataFile(name, TestBundles.Text("downloaded.assetbundle", ("city", "c0")));
        var path = (isOut ? ResDefine.DataPath : ResDefine.StreamPath) + name;

        var first = _bundles.GetAssetBundle(name, isOut);
        var second = _bundles.GetAssetBundle(name, isOut);

        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(name, first!.Name);
        // The first request stores the bundle with a count of 1 and the second raises it to 2.
        Assert.Equal((2, AssetBundleManager.LIFECYCLETIMES), (AssetBundleManager.abInfoMap[name].RefCount, AssetBundleManager.abInfoMap[name].LeftLife));
        // A single success line for two requests shows that the second did not open the file
        // again.
        Assert.Equal([Loaded(Path.GetFileName(name), path)], _run.Logs.Shell);
    }

    [Fact]
    public void Releases_lower_the_count_without_bound_and_leave_the_bundle_open_and_cached()
    {
        var ab = _bundles.GetAssetBundle("csv.assetbundle", false)!;

        // One request and three releases give 1 - 3 = -2. The count is not held at zero, and
        // reaching or passing zero does not unload the bundle here.
        for (int i = 0; i < 3; i++)
            _bundles.ReleaseAssetBundle(ab);

        Assert.Equal(-2, AssetBundleManager.abInfoMap["csv.assetbundle"].RefCount);
        Assert.Equal("c0,c1", ab.LoadAsset<TextAsset>("city")!.Text);
        Assert.Same(ab, _bundles.GetAssetBundle("csv.assetbundle", false));
    }

    /// <summary>
    /// The static overload expects the name without extension. "csv" becomes "csv.assetbundle" and
    /// matches, "csv.assetbundle" gets the extension a second time and matches nothing, and "CSV"
    /// fails because keys are case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("csv", true)]
    [InlineData("csv.assetbundle", false)]
    [InlineData("CSV", false)]
    public void The_forced_release_appends_the_extension_once_and_unloads_whatever_the_count(string abName, bool released)
    {
        var ab = _bundles.GetAssetBundle("csv.assetbundle", false)!;
        // Raises the count to 2, so the row that unloads shows that the count is not consulted.
        _bundles.GetAssetBundle("csv.assetbundle", false);

        AssetBundleManager.ReleaseAssetBundle(abName);

        Assert.Equal(!released, AssetBundleManager.abInfoMap.ContainsKey("csv.assetbundle"));
        Assert.Equal(released, ab.IsDestroyed);
    }

    [Fact]
    public void An_uncached_load_neither_uses_nor_fills_the_cache()
    {
        // Loaded first, while the cache is empty: had this call filled the cache, the next line
        // would return the same object.
        var own = _bundles.GetLoadAssetBundle("csv.assetbundle", false);
        var cached = _bundles.GetAssetBundle("csv.assetbundle", false);

        Assert.NotNull(own);
        Assert.NotSame(own, cached);
        Assert.Equal("csv.assetbundle", own!.Name);
        Assert.Same(cached, AssetBundleManager.abInfoMap["csv.assetbundle"].AB);
        Assert.NotSame(own, _bundles.GetLoadAssetBundle("csv.assetbundle", false));
    }

    [Fact]
    public void A_bundle_unloaded_behind_the_cache_is_opened_again()
    {
        var ab = _bundles.GetAssetBundle("csv.assetbundle", false)!;
        // Unloads the bundle directly, so its cache entry stays behind and points to a dead
        // object.
        ab.Unload(false);

        var again = _bundles.GetAssetBundle("csv.assetbundle", false);

        Assert.NotNull(again);
        Assert.NotSame(ab, again);
        // The stale entry is replaced and not counted up: the new bundle starts at 1, where a
        // cache hit would give 2.
        Assert.Equal(1, AssetBundleManager.abInfoMap["csv.assetbundle"].RefCount);
    }

    // debug switch, cached or uncached load, the lines written
    public static TheoryData<bool, bool, string[]> MissingCases => new()
    {
        { true, true, ["[Warning][Normal]:\tAssetBundle:nope.assetbundle不存在路径:{data}nope.assetbundle！！"] },
        { true, false, ["[Warning][Normal]:\t特殊处理AssetBundle:nope.assetbundle不存在路径:{data}nope.assetbundle！！"] },
        { false, true, [] },
        { false, false, [] },
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void A_missing_data_file_gives_none_with_a_warning_only_under_the_debug_switch(bool debugWin, bool cached, string[] lines)
    {
        // The switch affects only the logging. In all four rows the answer is null and the cache
        // stays empty.
        ResDefine.DebugWin = debugWin;

        var ab = cached ? _bundles.GetAssetBundle("nope.assetbundle", true) : _bundles.GetLoadAssetBundle("nope.assetbundle", true);

        Assert.Null(ab);
        // The rows are static and built without a test instance, so they carry {data}, and the
        // real folder is put in only here.
        Assert.Equal(lines.Select(l => l.Replace("{data}", ResDefine.DataPath, StringComparison.Ordinal)), _run.Logs.Shell);
        Assert.Empty(AssetBundleManager.abInfoMap);
    }

    /// <summary>
    /// The four ways to fail are plain text, a file of zero bytes, a valid archive cut to its first
    /// 200 bytes, and a bare ZIP end record of 4 + 18 = 22 bytes that lists no entries.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "garbage", TestBundles.Utf8("this is not an archive at all") },
        { "empty", [] },
        { "truncated", TestBundles.Text("csv.assetbundle", ("city", new string('x', 4000)))[..200] },
        { "no index", TestBundles.Utf8("PK\u0005\u0006" + new string('\0', 18)) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_bundle_file_gives_none_and_the_failure_text(string what, byte[] bytes)
    {
        TestPackage.WriteDataFile("broken.assetbundle", bytes);

        // Both loads read the same file, and each logs its own error text. A failed open must not
        // leave a cache entry, or later requests would find a name without a bundle.
        var cached = _bundles.GetAssetBundle("broken.assetbundle", true);
        var uncached = _bundles.GetLoadAssetBundle("broken.assetbundle", true);

        Assert.True(cached is null && uncached is null, what);
        Assert.Equal(["[Error][Normal]:\t载入AssetBundle:broken.assetbundle失败！！", "[Error][Normal]:\t特殊处理AssetBundle:broken.assetbundle失败！！"], _run.Logs.Shell);
        Assert.Empty(AssetBundleManager.abInfoMap);
    }

    /// <summary>
    /// The rows climb out directly, climb out after entering ui, or use a rooted path, a drive
    /// prefix or a backslash.
    /// </summary>
    [Theory]
    [InlineData("../outside.assetbundle")]
    [InlineData("ui/../../outside.assetbundle")]
    [InlineData("/tmp/outside.assetbundle")]
    [InlineData("C:outside.assetbundle")]
    [InlineData("..\\outside.assetbundle")]
    public void A_name_that_leaves_its_folder_is_refused_even_when_a_bundle_lies_there(string name)
    {
        // A real bundle is placed one level above the data folder, so a null answer for
        // "../outside.assetbundle" comes from the refusal and not from a missing file. The
        // trailing slash is trimmed because GetDirectoryName would otherwise return the data
        // folder itself.
        var outside = Path.Combine(Path.GetDirectoryName(ResDefine.DataPath.TrimEnd('/'))!, "outside.assetbundle");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.WriteAllBytes(outside, TestBundles.Text("outside.assetbundle", ("x", "y")));

        Assert.Null(_bundles.GetAssetBundle(name, true));
        Assert.Null(_bundles.GetLoadAssetBundle(name, true));
        Assert.Null(_bundles.GetAssetBundle(name, false));
        Assert.Empty(AssetBundle.AllLoadedAssetBundles);
        Assert.All(_run.Logs.Shell, l => Assert.StartsWith("[Warning][Normal]:\tAssetBundle:" + name + " is refused: ", l));
        // Assert.All also passes on an empty list, so the count makes sure that each of the three
        // calls logged its refusal.
        Assert.Equal(3, _run.Logs.Shell.Count);
    }

    [Fact]
    public void An_asynchronous_load_of_a_cached_name_calls_back_in_its_first_step_without_raising_the_count()
    {
        var ab = _bundles.GetAssetBundle("csv.assetbundle", false);
        AssetBundle? answered = null;
        int calls = 0;

        // No step of the run follows, so the callback has to come before the routine first waits.
        // The count stays at 1, whereas GetAssetBundle would raise it to 2 on a hit.
        _bundles.StartRoutine(_bundles.AsyncLoadAB("csv.assetbundle", b => { answered = b; calls++; }, false));

        Assert.Equal(1, calls);
        Assert.Same(ab, answered);
        Assert.Equal(1, AssetBundleManager.abInfoMap["csv.assetbundle"].RefCount);
    }

    [Fact]
    public void An_asynchronous_load_opens_renames_and_caches_the_bundle()
    {
        var answers = new List<AssetBundle?>();

        _bundles.StartRoutine(_bundles.AsyncLoadAB("ui/login.assetbundle", answers.Add, false));
        // Nothing has been answered yet, unlike with a cached name, so the run has to be stepped
        // until the open completes.
        Assert.Empty(answers);
        _run.StepUntil(() => answers.Count > 0, "the bundle");

        var ab = Assert.Single(answers);
        Assert.Equal("ui/login.assetbundle", ab!.Name);
        Assert.Same(ab, AssetBundleManager.abInfoMap["ui/login.assetbundle"].AB);
        Assert.Equal(1, AssetBundleManager.abInfoMap["ui/login.assetbundle"].RefCount);
        // The line still shows the file name, while Name above is already the full requested name
        // that also serves as the cache key.
        Assert.Equal(["[Debug][Normal]:\t异步加载AssetBundle成功:login.assetbundle，" + ResDefine.StreamPath + "ui/login.assetbundle"], _run.Logs.Shell);
    }

    [Fact]
    public void Two_overlapping_asynchronous_loads_of_one_name_keep_one_bundle()
    {
        var answers = new List<AssetBundle?>();

        // Both routines start before either has an answer, so neither finds the name cached. Both
        // callers must still end up with the same live bundle, and no second one may stay open.
        _bundles.StartRoutine(_bundles.AsyncLoadAB("csv.assetbundle", answers.Add, false));
        _bundles.StartRoutine(_bundles.AsyncLoadAB("csv.assetbundle", answers.Add, false));
        _run.StepUntil(() => answers.Count == 2, "both answers");

        Assert.Same(answers[0], answers[1]);
        Assert.False(answers[0]!.IsDestroyed);
        Assert.Single(AssetBundle.AllLoadedAssetBundles);
    }

    [Fact]
    public void An_asynchronous_load_that_gets_nothing_calls_back_with_none()
    {
        TestPackage.WriteDataFile("broken.assetbundle", TestBundles.Utf8("garbage"));
        var answers = new List<AssetBundle?>();

        _bundles.StartRoutine(_bundles.AsyncLoadAB("missing.assetbundle", answers.Add, true));
        // A missing file is answered at once, without a step. The broken file below exists, so its
        // failure is known only after the open has been tried.
        Assert.Equal([null], answers);
        _bundles.StartRoutine(_bundles.AsyncLoadAB("broken.assetbundle", answers.Add, true));
        _run.StepUntil(() => answers.Count == 2, "the failed open");

        Assert.Equal([null, null], answers);
        Assert.Equal(
        [
            "[Warning][Normal]:\tAssetBundle:missing.assetbundle不存在路径:" + ResDefine.DataPath + "missing.assetbundle！！",
            "[Warning][Normal]:\tAssetBundle:" + ResDefine.DataPath + "broken.assetbundle Failed to load AssetBundle!",
        ], _run.Logs.Shell);
        Assert.Empty(AssetBundleManager.abInfoMap);
    }

    [Fact]
    public void Lua_sources_come_from_the_unscrambled_code_bundle_once_it_is_set()
    {
        // Applying CodeBytes twice gives back the input: this call scrambles the archive, and the
        // one below restores it so that LoadFromMemory can open it.
        var packed = CodeHelper.CodeBytes(TestBundles.Text(ResDefine.LuaAssetName, ("Main", "print('main')")), CodeType.Lua);

        // Before a code bundle is set, a lookup gives null and does not throw.
        Assert.Null(AssetBundleManager.LoadLuaFileFromAB("Main"));
        var code = AssetBundle.LoadFromMemory(CodeHelper.CodeBytes(packed, CodeType.Lua));
        _bundles.SetluaCodeAB(code);

        Assert.Same(code, AssetBundleManager.LoadLuaAB());
        Assert.Equal(TestBundles.Utf8("print('main')"), AssetBundleManager.LoadLuaFileFromAB("Main"));
        // Read twice on purpose: the first read must not use up or change the stored source.
        Assert.Equal(TestBundles.Utf8("print('main')"), AssetBundleManager.LoadLuaFileFromAB("Main"));
        Assert.Null(AssetBundleManager.LoadLuaFileFromAB("Missing"));
    }

    [Fact]
    public void Uninitialize_unloads_the_code_bundle_and_every_cached_bundle()
    {
        var csv = _bundles.GetAssetBundle("csv.assetbundle", false)!;
        var login = _bundles.GetAssetBundle("ui/login.assetbundle", false)!;
        var code = AssetBundle.LoadFromMemory(TestBundles.Text(ResDefine.LuaAssetName, ("Main", "x")))!;
        _bundles.SetluaCodeAB(code);

        // Clears two separate stores, the cache and the code bundle. Afterwards Lua lookups answer
        // null again, as they did before SetluaCodeAB.
        _bundles.Uninitialize();

        Assert.Empty(AssetBundleManager.abInfoMap);
        Assert.True(csv.IsDestroyed && login.IsDestroyed && code.IsDestroyed);
        Assert.Null(AssetBundleManager.LoadLuaAB());
        Assert.Null(AssetBundleManager.LoadLuaFileFromAB("Main"));
    }
}
