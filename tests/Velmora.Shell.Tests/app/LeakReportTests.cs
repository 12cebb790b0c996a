/*
 * Creates leaks by hand in a ShellRun, changes the scene or restarts the game, and reads the
 * result with LeakWatch.Last. LeakWatch.Attach comes first in each test, before anything is
 * leaked. Run supplies the extra bundles, and Restart takes the game through its own restart state
 * until the new start scene is up. Expected counts follow from how many objects a test takes and
 * gives back.
 */
using NLua;
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

/// <summary>
/// Deliberate leaks of every kind, made before a scene change, are found by the report that follows it
/// and named with their holders; a change that leaves nothing behind says so.
/// </summary>
public sealed class LeakReportTests
{
    private const string Extra = "extra.assetbundle";

    /// <summary>A component of a kept object that holds what it was given.</summary>
    public sealed class Keeper : Component
    {
        /// <summary>
        /// The report names a holder by its field, so the names of these two fields are part of the
        /// expected texts.
        /// </summary>
        public SpriteAtlas? atlas;
        public LuaFunction? callback;
    }

    /// <summary>
    /// The type name shows up in the report as "ObjectPool&lt;Element&gt;"; the elements need no
    /// state, only to be handed out.
    /// </summary>
    private sealed class Element : IPool
    {
        public void Clear()
        {
        }
    }

    private static ObjectTemplate Arrow() =>
        ObjectTemplate.FromJson("Arrow", TestBundles.Utf8("{\"name\":\"Arrow\",\"root\":{\"name\":\"Arrow\"}}"));

    private static ShellRun Run() => new(package: TestPackage.Default()
        .Add(Extra, TestBundles.Text(Extra, ("note", "kept open by mistake")))
        .Add("icons.assetbundle", TestBundles.Atlas("icons.assetbundle", "Icons", "sword", "shield"))
        .Add("fieldscene.assetbundle", TestBundles.Scene("fieldscene.assetbundle", "field", "{\"name\":\"Field\"}")));

    /// <summary>
    /// Returns only when a different GameStart instance has reached the check-and-update state. The
    /// old instance is remembered because it may still be the current one, and in that same state,
    /// just after the call.
    /// </summary>
    private static void Restart(ShellRun run)
    {
        var old = ShellRun.Game;
        old.TranslateState(GameStart.ReStartStateName);
        run.StepUntil(() => GameStart.Instance is { } game && game != old && game.GetCurrent() is AppStateMachine.AppStateResCheckAndUpdate,
            "the start scene after the restart");
    }

    [Fact]
    public void A_restart_that_leaves_a_bundle_open_and_a_pool_copy_out_is_reported_with_both()
    {
        using var run = Run();
        LeakWatch.Attach(run.Player);
        var template = ResourceManager.Instance!.LoadAsset<ObjectTemplate>(Extra, "note");
        // Opens the bundle outside the cache and never unloads it, which is the leak the report
        // must name.
        var bundle = AssetBundleManager.Instance!.GetLoadAssetBundle(Extra, false);
        // Two copies, of which one is taken below: the restart destroys one that is out and one
        // that is idle. That gives two entries of 1 each and the "2 pool objects" of the summary.
        var pool = new SceneObjectPool("arrows", Arrow(), 2, 2, new SceneObject("Quiver").Transform);
        pool.NextAvailableObject();
        Assert.Null(template);
        Assert.NotNull(bundle);

        Restart(run);

        var report = LeakWatch.Last(run.Player);
        Assert.NotNull(report);
        Assert.Equal(StartScene.Name, report.Scene);
        Assert.Contains(report.Bundles, b => b.Name == Extra && b.IsLeak);
        // The empty scene's bundle is open as well but is no leak, so it is listed without raising
        // LeakedBundles above 1.
        Assert.Contains(report.Bundles, b => b.Name == GameStart.EmptySceneBundleName && !b.IsLeak);
        Assert.Equal(1, report.LeakedBundles);
        Assert.Contains(new PoolLeak("arrows", "copies handed out and destroyed without coming back", 1), report.Pools);
        Assert.Contains(new PoolLeak("arrows", "idle copies destroyed while the pool still holds them", 1), report.Pools);
        Assert.Equal("Leak check after 'start': 1 bundle open outside the cache; 2 pool objects not returned", report.Summary);
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Warning && l.Message.StartsWith(report.Summary, StringComparison.Ordinal)
            && l.Message.Contains(Extra + ": open outside the bundle cache and never unloaded  <- leak", StringComparison.Ordinal));
        // Keeps the pool reachable up to here, so that no garbage collection during the restart
        // can take it before the report is read.
        GC.KeepAlive(pool);
    }

    [Fact]
    public void A_scene_change_that_leaves_an_asset_a_Lua_function_and_a_pool_element_held_is_reported_with_their_holders()
    {
        using var run = Run();
        LeakWatch.Attach(run.Player);
        var kept = new SceneObject("Keeper");
        // The keeper has to survive the scene change, or its fields would no longer hold anything
        // afterwards.
        SceneObject.KeepAliveAcrossScenes(kept);
        var keeper = kept.AddComponent<Keeper>();
        var icons = AssetBundleManager.Instance!.GetAssetBundle("icons.assetbundle", false)!;
        keeper.atlas = icons.LoadAsset<SpriteAtlas>("Icons");
        // Gives the bundle back while the keeper still holds the atlas loaded from it, which makes
        // this an asset of an unloaded bundle. The release takes the short name, the request above
        // the full one.
        AssetBundleManager.ReleaseAssetBundle("icons");
        LuaBehaviour.luaEnv.DoString("function onDone() end", "test");
        // Taken before the environment is replaced on the next line; that order is what makes the
        // reference stale.
        keeper.callback = (LuaFunction)LuaBehaviour.luaEnv["onDone"]!;
        LuaBehaviour.ReplaceEnvironment();
        var elements = new ObjectPool<Element>();
        // This element stays out. The next line takes a second one and returns it, so exactly one
        // is missing.
        elements.Get();
        elements.Release(elements.Get());

        // The scene comes from this bundle, so the bundle is opened before the scene is loaded by
        // name.
        AssetBundleManager.Instance.GetAssetBundle("fieldscene.assetbundle", false);
        run.Player.Scenes.Load("field");
        run.Step();

        var report = LeakWatch.Last(run.Player);
        // If there is no report, the logged errors become the failure message, which tells why.
        Assert.True(report is not null, string.Join("\n", run.Logs.All.Where(l => l.Type is LogType.Exception or LogType.Error).Select(l => l.Message)));
        Assert.Equal("field", report.Scene);
        var atlas = Assert.Single(report.HeldAssets, a => a.Asset is SpriteAtlas);
        Assert.Equal(("icons.assetbundle", "atlas"), (atlas.Bundle, atlas.Field));
        Assert.Same(keeper, atlas.Holder);
        // The keeper has no texture field: the texture is reached through the atlas it holds. That
        // is why the summary's number of assets is left open below.
        Assert.Contains(report.HeldAssets, a => a.Asset is Texture2D && a.Holder == keeper);
        Assert.Contains(new LuaReference("Keeper Keeper.callback", "function", Stale: true), report.LuaReferences);
        Assert.Contains(new PoolLeak("ObjectPool<Element>", "elements handed out and not released", 1), report.Pools);
        Assert.Contains("SpriteAtlas 'Icons' of icons.assetbundle, held by Keeper Keeper.atlas", report.Details(), StringComparison.Ordinal);
        Assert.Matches(@"^Leak check after 'field': \d+ assets of unloaded bundles held; 1 pool object not returned; 1 Lua reference of a replaced environment held$", report.Summary);
        GC.KeepAlive(elements);
    }

    [Fact]
    public void A_restart_that_leaves_nothing_behind_says_so_and_the_dev_line_shows_it()
    {
        using var run = Run();
        LeakWatch.Attach(run.Player);
        var summary = LeakSummary.Create();
        var elements = new ObjectPool<Element>();
        elements.Release(elements.Get());
        // Opened in the same way as in the leaking test but unloaded again, so the report has to
        // come out clean.
        AssetBundleManager.Instance!.GetLoadAssetBundle(Extra, false)!.Unload(true);
        // the summary of this process is made again by the dev switch in the new start scene
        Restart(run);
        summary = LeakSummary.Create();
        LeakSummary.Show(LeakWatch.Last(run.Player)!);

        var report = LeakWatch.Last(run.Player)!;
        Assert.True(report.IsClean, report.Details());
        Assert.Equal("Leak check after 'start': nothing left behind", summary.Shown);
        GC.KeepAlive(elements);
    }

    [Fact]
    public void World_map_pool_entries_a_scene_change_destroys_are_reported_and_a_restart_drops_them()
    {
        using var run = Run();
        LeakWatch.Attach(run.Player);
        // The pools are static, so they are emptied even when a check fails; other tests would
        // otherwise find destroyed objects in them.
        try
        {
            GOPoolManager.AddSpriteGO(new SceneObject("tile"));
            // The 7 is the key of the pool and returns in the report as "animatorPool[7]".
            GOPoolManager.AddUnitSpriteGO(new SceneObject("figure"), 7);
            AssetBundleManager.Instance!.GetAssetBundle("fieldscene.assetbundle", false);

            run.Player.Scenes.Load("field");
            run.Step();

            Assert.Contains(new PoolLeak("GOPoolManager.spritePool", "destroyed objects still pooled", 1), LeakWatch.Last(run.Player)!.Pools);
            Assert.Contains(new PoolLeak("GOPoolManager.animatorPool[7]", "destroyed objects still pooled", 1), LeakWatch.Last(run.Player)!.Pools);

            run.Player.Scenes.Load(StartScene.Name);
            run.StepUntil(() => GameStart.Instance?.GetCurrent() is AppStateMachine.AppStateResCheckAndUpdate, "the start scene again");
            // Puts a live object into the pool again, so that the restart has a fresh entry to
            // drop besides the destroyed ones.
            GOPoolManager.AddSpriteGO(new SceneObject("tile"));
            Restart(run);

            Assert.DoesNotContain(LeakWatch.Last(run.Player)!.Pools, p => p.Pool.StartsWith(nameof(GOPoolManager), StringComparison.Ordinal));
            Assert.Empty(GOPoolManager.spritePool);
            // The list under 7 is emptied but stays in place, otherwise this lookup would fail.
            Assert.Empty(GOPoolManager.animatorPool[7]);
        }
        finally
        {
            GOPoolManager.spritePool.Clear();
            GOPoolManager.animatorPool.Clear();
        }
    }

    [Fact]
    public void The_first_scene_and_the_restarts_empty_scene_are_no_change_to_report()
    {
        using var run = Run();
        LeakWatch.Attach(run.Player);

        ShellRun.Game.TranslateState(GameStart.ReStartStateName);
        // Three frames reach the empty scene but not yet the start scene, the change a restart is
        // reported for.
        run.Step(3);

        Assert.Equal(GameStart.EmptySceneName, run.Player.Scenes.ActiveSceneName);
        Assert.Null(LeakWatch.Last(run.Player));
    }
}
