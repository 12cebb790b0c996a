/*
 * Follows the start-up step that preloads the asset bundles, reads the Lua package and then lets
 * the game move on to Loading. Awake halts a run just before that step, which is when a test may
 * change the manager, the bundle cache or the scene; stepping then carries the start-up to Loading
 * or to its failure. The outcome is read from the log, the static bundle cache, the current game
 * state and the text on the splash screen.
 */
using System.Text;
using System.Text.Json;
using AppStateMachine;
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Update;

public sealed class LEBianUpdateManagerTests
{
    private static LEBianUpdateManager Manager => LEBianUpdateManager.Instance!;

    private static string LuaUrl => ResDefine.StreamPath + ResDefine.LuaAssetName;

    /// <summary>A run whose start scene is awake but whose start-up has not begun yet.</summary>
    private static ShellRun Awake(TestPackage? package = null, string? crashEndpoint = null, IHostApplication? host = null)
    {
        var run = new ShellRun(loadStartScene: false, package: package, crashEndpoint: crashEndpoint, host: host);
        run.Player.Scenes.Load(StartScene.Name);
        // One frame is enough to wake the scene's objects. Changes to abFiles or the bridge have
        // to be made right after it, before further frames begin the preload.
        run.Step();
        return run;
    }

    private static void RunToLoading(ShellRun run) =>
        run.StepUntil(() => ShellRun.Game.GetCurrent() is AppStateLoading, "the start-up to reach Loading");

    /// <summary>
    /// Keeps the three kinds of preload line in the order they were logged, so comparing the array
    /// checks the sequence as well as the content.
    /// </summary>
    private static string[] PreloadLines(ShellRun run) => run.Logs.Shell.Where(l =>
        l.Contains("ResourcesManager", StringComparison.Ordinal)
        || l.Contains("异步加载AssetBundle成功", StringComparison.Ordinal)
        || l.Contains("加载内部Lua文件:", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void The_start_up_preloads_the_manifest_the_resource_manager_the_five_bundles_in_order_then_the_Lua_code_and_moves_on()
    {
        using var run = Awake();

        RunToLoading(run);

        string[] bundles = ["mainatlas", "login_thirdskd", "music", "globalui", "csv"];
        Assert.Equal(
        [
            // the manifest bundle is cached already, so it and the resource manager answer at once
            "[Info][Normal]:\tResourcesManager is Initizlize！！",
            .. bundles.Select(b => $"[Debug][Normal]:\t异步加载AssetBundle成功:{b}.assetbundle，{ResDefine.StreamPath}{b}.assetbundle"),
            $"[Info][Normal]:\t加载内部Lua文件:{LuaUrl}！！",
        ], PreloadLines(run));
        Assert.Contains(ResDefine.ManifestFileName, AssetBundleManager.abInfoMap.Keys);
        // The preload holds one reference to each bundle; a higher count would mean that a bundle
        // was taken twice.
        Assert.All(bundles, b => Assert.Equal(1, AssetBundleManager.abInfoMap[b + ResDefine.ABExtName].RefCount));
        Assert.NotNull(AssetBundleManager.LoadLuaAB());
        Assert.True(Manager.isluaABDone);
        // The number is the count of bundles to preload, 5 here and 0 when abFiles is empty. The
        // spelling has to match the logged text.
        Assert.Contains("lenght : 5", run.Logs.All.Select(l => l.Message));
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void The_completion_action_runs_before_the_update_screen_shows_success()
    {
        // "Main" starts inside the completion action: it sees the screen before its success
        using var run = Awake(TestPackage.Default().Add(ResDefine.LuaAssetName, TestBundles.LuaPackage(("Main",
            "shownAtStart = tostring(luanet.import_type('UpdateManager').Instance:GetUpdateTips().assetLoad.ShownState)"))));
        // assetLoad can still be null in the first frames; the conditional access then compares as
        // unequal and the wait goes on.
        run.StepUntil(() => UpdateManager.Instance!.GetUpdateTips().assetLoad?.ShownState == UpdateStateEnum.Success, "the update screen's success");

        Assert.IsType<AppStateLoading>(ShellRun.Game.GetCurrent());
        Assert.Equal("Loading", ShellRun.Game.GetCurrent()!.Name);
        // Lua stored the state as text through tostring, hence the comparison with the name of the
        // enum member.
        Assert.NotEqual(nameof(UpdateStateEnum.Success), LuaBehaviour.luaEnv["shownAtStart"]);
    }

    [Fact]
    public void Without_bundles_to_preload_the_Lua_code_is_read_at_once_without_the_manifest_or_the_resource_manager()
    {
        using var run = Awake();
        Manager.abFiles = [];
        // The manifest is cached by the time the scene is awake. Clearing the cache means that a
        // manifest key found later could only come from this start-up.
        AssetBundleManager.abInfoMap.Clear();

        RunToLoading(run);

        Assert.Equal([$"[Info][Normal]:\t加载内部Lua文件:{LuaUrl}！！"], PreloadLines(run));
        Assert.DoesNotContain(ResDefine.ManifestFileName, AssetBundleManager.abInfoMap.Keys);
        Assert.Contains("lenght : 0", run.Logs.All.Select(l => l.Message));
    }

    [Fact]
    public void A_bundle_that_fails_to_preload_is_passed_over_and_the_start_up_goes_on()
    {
        // "music" is third of the five, so finding "globalui" and "csv" afterwards shows that the
        // preload went on past the failure.
        using var run = Awake(TestPackage.Default().Remove("music" + ResDefine.ABExtName));

        RunToLoading(run);

        Assert.DoesNotContain("music" + ResDefine.ABExtName, AssetBundleManager.abInfoMap.Keys);
        Assert.Contains("globalui" + ResDefine.ABExtName, AssetBundleManager.abInfoMap.Keys);
        Assert.Contains("csv" + ResDefine.ABExtName, AssetBundleManager.abInfoMap.Keys);
    }

    [Fact]
    public void Without_a_bridge_no_query_is_sent_and_the_start_up_still_runs()
    {
        var host = new RecordingHost();
        using var run = Awake(host: host);
        // Destroys the component at once and not at the end of the frame, so it is gone before the
        // start-up looks for it.
        EngineObject.DestroyImmediate(ShellRun.Game.GetComponent<SDKManager>()!);

        RunToLoading(run);

        Assert.Empty(host.Calls);
        Assert.Null(Manager.sdKManager);
    }

    /// <summary>
    /// A package that is present but unreadable gives the same message whatever spoilt it. A
    /// missing one fails earlier, while its entry is being loaded, and the message names that entry
    /// and the package path.
    /// </summary>
    public static TheoryData<string, string> BrokenLuaPackages => new()
    {
        { "another pass phrase", "内部Lua文件:package_bindata.bin失败！！" },
        { "truncated", "内部Lua文件:package_bindata.bin失败！！" },
        { "missing", "WWW载入AssetBundle:No entry 'assets/AssetsBundles/package_bindata.bin' in the package " + TestFolders.PackagePath + "！！" },
    };

    private static TestPackage PackageWith(string fault)
    {
        var package = TestPackage.Default();
        // The plain bundle serves as input for the scrambling and as the measure for the cut: the
        // truncated case keeps the first bundle.Length / 2 bytes of the packed form.
        var bundle = TestBundles.LuaBundle(("Main", string.Empty));
        return fault switch
        {
            "another pass phrase" => package.Add(ResDefine.LuaAssetName, Scramble(bundle, "not the game's pass phrase" + nameof(CodeType.Lua))),
            "truncated" => package.Add(ResDefine.LuaAssetName, TestBundles.LuaPackage(("Main", string.Empty))[..(bundle.Length / 2)]),
            _ => package.Remove(ResDefine.LuaAssetName),
        };
    }

    /// <summary>
    /// XORs the data with the UTF-16 bytes of the phrase, repeated as often as needed. For "ab" the
    /// key is 61 00 62 00, so byte 0 is XORed with 61, byte 1 stays as it is and byte 4 meets 61
    /// again. The phrase must not be empty, since the index is taken modulo the key length.
    /// </summary>
    private static byte[] Scramble(byte[] data, string passPhrase)
    {
        var key = Encoding.Unicode.GetBytes(passPhrase);
        return data.Select((b, i) => (byte)(b ^ key[i % key.Length])).ToArray();
    }

    /// <summary>
    /// The type is tested first, so "datas" is read from crash reports only. Matching the end of
    /// that string requires the whole stack trace text, not just a part of it. A request body that
    /// is not JSON would throw here.
    /// </summary>
    private static bool IsCrash(RecordedRequest request, string text)
    {
        var json = JsonDocument.Parse(request.Text).RootElement;
        return json.GetProperty("type").GetString() == "Crash"
            && json.GetProperty("datas").GetString()!.EndsWith(";\nStackTrace:" + text + ";", StringComparison.Ordinal);
    }

    /// <summary>
    /// Looks the splash up afresh on each call and throws if it is gone, so the test also requires
    /// the splash to be still on screen.
    /// </summary>
    private static string SplashStatus() =>
        SceneObject.Find(StartSplash.ObjectName)!.Transform.Find(StartSplash.StatusObjectName)!.SceneObject.GetComponent<Text>()!.Value;

    [Theory]
    [MemberData(nameof(BrokenLuaPackages))]
    public void A_Lua_package_that_cannot_be_read_is_reported_and_stops_the_start_up_with_a_message_on_screen(string fault, string text)
    {
        using var server = new TestHttpServer();
        using var run = Awake(PackageWith(fault), server.BaseUrl);

        run.StepUntil(() => server.Requests.Any(r => IsCrash(r, text)), "the crash report");
        Assert.Contains("[Error][Normal]:\t" + text, run.Logs.Shell);
        // Clearing comes after the error line has been checked, so that the 30 frames below show
        // only what is logged once the failure has been reported.
        run.Logs.Clear();
        run.Step(30);

        // the start-up stopped: no completion, no success, no further waiting for the Lua code
        Assert.IsType<AppStateResCheckAndUpdate>(ShellRun.Game.GetCurrent());
        // The missing Lua behaviour shows that the completion action, which starts "Main", did not
        // run.
        Assert.Null(ShellRun.Game.GetComponent<LuaBehaviour>());
        Assert.False(Manager.isluaABDone);
        Assert.NotEqual(UpdateStateEnum.Success, UpdateManager.Instance!.GetUpdateTips().assetLoad!.ShownState);
        Assert.Null(AssetBundleManager.LoadLuaAB());
        Assert.DoesNotContain(run.Logs.Shell, l => l.Contains("加载内部Lua文件", StringComparison.Ordinal));
        Assert.Equal(LEBianUpdateManager.LuaPackageFailedStatus, SplashStatus());
    }

    [Fact]
    public void The_shutdown_forgets_the_Lua_bundle_flag_the_bridge_and_the_completion_action()
    {
        using var run = new ShellRun();
        // Confirms that the flag was set, so that finding it false later shows a change made by
        // the shutdown.
        Assert.True(Manager.isluaABDone);
        // Holds on to this instance, because the property reads Instance again on each use and the
        // shutdown may have changed it.
        var manager = Manager;

        ShellRun.Game.TranslateState(GameStart.ReStartStateName);

        Assert.False(manager.isluaABDone);
        Assert.Null(manager.sdKManager);
        Assert.Null(manager.updateCallBack);
    }
}
