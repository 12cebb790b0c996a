/*
 * Runs a SceneChangeManager in a ShellRun and checks the active scene, the bundles held and the
 * progress heard by a Lua table. The constructor sets up the table and calls Init before any test
 * asks for a scene. LoadSceneAsync begins a load, AsyncActiveScene lets it switch over, and the
 * steps between move it on.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class SceneChangeManagerTests : IDisposable
{
    private readonly ShellRun _run = new(package: TestPackage.Default()
        .Add("battlescene.assetbundle", TestBundles.Scene("battlescene.assetbundle", "battle", "{\"name\":\"Field\"}"))
        .Add("textscene.assetbundle", TestBundles.Text("textscene.assetbundle", ("text", "no scenes here"))));
    private readonly SceneChangeManager _scenes;
    private readonly ProgressRecorder _progress = new();

    public SceneChangeManagerTests()
    {
        var obj = new SceneObject(nameof(SceneChangeManager));
        // Otherwise the scene change under test would destroy the manager itself.
        SceneObject.KeepAliveAcrossScenes(obj);
        _scenes = obj.AddComponent<SceneChangeManager>();
        // Defined before Init; the test that removes the table calls Init again for that to take
        // effect.
        LuaBehaviour.luaEnv.DoString("reports = {} SceneChangeMgr = { OnAsyncLoadProgressChange = function(self, p) reports[#reports + 1] = p end }", "test");
        _scenes.Init();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>What the scripts' table heard.</summary>
    private sealed class ProgressRecorder
    {
        /// <summary>
        /// Reads the Lua table afresh on each call; the conversion evens out whole and fractional
        /// Lua numbers.
        /// </summary>
        public float[] Reports => ((LuaTable)LuaBehaviour.luaEnv["reports"]!).Values.Cast<object>().Select(Convert.ToSingle).ToArray();
    }

    [Fact]
    public void A_held_back_load_reports_1_every_frame_until_the_scripts_release_it()
    {
        Assert.Same(_scenes, SceneChangeManager.Instance);

        _scenes.LoadSceneAsync("Battle");
        // Called before any frame has passed, this does not release the load: five steps later the
        // start scene is still active.
        _scenes.AsyncActiveScene();
        _run.Step(5);

        Assert.Equal(1, AssetBundleManager.abInfoMap["battlescene.assetbundle"].RefCount);
        // A 0 at the start, then one 1 for each of the five frames.
        Assert.Equal([0f, 1f, 1f, 1f, 1f, 1f], _progress.Reports);
        Assert.Equal(StartScene.Name, _run.Player.Scenes.ActiveSceneName);

        _scenes.AsyncActiveScene();
        _run.Step(3);

        Assert.Equal("battle", _run.Player.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Field"));
        // the frame that switches over still reports before the switch at its end; then the reports stop
        Assert.Equal([0f, 1f, 1f, 1f, 1f, 1f, 1f], _progress.Reports);
    }

    [Fact]
    public void A_synchronous_change_replaces_the_scene_by_its_lower_cased_name()
    {
        _scenes.LoadScene("BATTLE");
        _run.Step();

        Assert.Equal("battle", _run.Player.Scenes.ActiveSceneName);
        // "BATTLE" finds its bundle under the lower-cased name too.
        Assert.True(AssetBundleManager.abInfoMap.ContainsKey("battlescene.assetbundle"));
    }

    /// <summary>
    /// "text" has a bundle without scenes, "nowhere" has no bundle. Neither reports even the
    /// starting 0.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("nowhere")]
    public void A_scene_whose_bundle_holds_no_scenes_or_is_missing_is_not_loaded(string name)
    {
        _scenes.LoadSceneAsync(name);
        _scenes.LoadScene(name);
        _run.Step(3);

        Assert.Equal(StartScene.Name, _run.Player.Scenes.ActiveSceneName);
        Assert.Empty(_progress.Reports);
    }

    [Fact]
    public void Without_the_scripts_table_the_load_runs_without_reports()
    {
        LuaBehaviour.luaEnv["SceneChangeMgr"] = null;
        _scenes.Init();

        _scenes.LoadSceneAsync("battle");
        _run.Step(2);
        _scenes.AsyncActiveScene();
        _run.Step(2);

        Assert.Equal("battle", _run.Player.Scenes.ActiveSceneName);
        Assert.Empty(_progress.Reports);
    }
}
