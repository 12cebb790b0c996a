/*
 * Checks how ResourceManager opens bundles with their dependencies, hands out assets at once or
 * through queues, and plays sounds. Each test gets its own ShellRun over the bundles made in
 * Package; the constructor then gives back the start-up bundles and clears the logs, so that
 * counts and log lines come from the test itself. The manager and the bundle map are reached
 * through static members, so a test that needs another package disposes the running shell before
 * it starts its own. Work that is spread over frames moves on when the test steps the run.
 */
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Assets;

public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// The child "Title" is there so that the template test can tell that the object made from it
    /// has its children too.
    /// </summary>
    private const string Dialog = "{\"name\":\"Dialog\",\"children\":[{\"name\":\"Title\"}]}";

    private readonly RecordingAudioBackend _backend = new();
    private readonly ShellRun _run;

    public ResourceManagerTests()
    {
        // The backend is handed in so that the sound tests can read from its device which clips
        // were started, and in what order.
        _run = new ShellRun(package: Package(), backend: _backend);
        // the start-up's preloaded bundles go, so every count here starts from nothing
        foreach (var bundle in TestPackage.StartUpBundles)
            AssetBundleManager.ReleaseAssetBundle(bundle);
        // Some tests compare the whole log or expect it empty, so the lines written during
        // start-up have to go.
        _run.Logs.Clear();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Read anew on each use, so after a test has started a second shell this gives the manager
    /// that is current then.
    /// </summary>
    private static ResourceManager Resources => ResourceManager.Instance!;

    /// <summary>
    /// The manifest forms a chain: globalui needs mainatlas, which needs font. "broken" also names
    /// absent.assetbundle, which is not added, so its dependencies can't be completed. csv and
    /// sounds are not listed in the manifest and still open, without dependencies.
    /// </summary>
    private static TestPackage Package() => TestPackage.Default()
        .Add(ResDefine.ManifestFileName, TestBundles.Manifest(
            ("globalui.assetbundle", ["mainatlas.assetbundle"]),
            ("mainatlas.assetbundle", ["font.assetbundle"]),
            ("font.assetbundle", []),
            ("broken.assetbundle", ["font.assetbundle", "absent.assetbundle"])))
        .Add("globalui.assetbundle", TestBundles.Templates("globalui.assetbundle", ("Dialog", Dialog), ("Toast", "{\"name\":\"Toast\"}")))
        .Add("mainatlas.assetbundle", TestBundles.Atlas("mainatlas.assetbundle", "mainatlas", "panel", "button"))
        .Add("font.assetbundle", TestBundles.Text("font.assetbundle", ("glyphs", "abc")))
        .Add("broken.assetbundle", TestBundles.Text("broken.assetbundle", ("x", "y")))
        .Add("csv.assetbundle", TestBundles.Text("csv.assetbundle", ("city", "c0,c1")))
        .Add("sounds.assetbundle", TestBundles.Sounds("sounds.assetbundle", "click", "theme", "battle"));

    /// <summary>
    /// Works only for a bundle that has an entry in the map; a released bundle keeps its entry with
    /// a count of 0, so 0 means "opened and given back", not "never opened".
    /// </summary>
    private static int Count(string bundle) => AssetBundleManager.abInfoMap[bundle].RefCount;

    [Fact]
    public void The_manifest_is_loaded_when_the_component_is_created_and_released_once()
    {
        Assert.True(Resources.isInited);
        Assert.NotNull(ResourceManager.AbManifest);
        Assert.Same(AssetBundleManager.Instance, ResourceManager.AbMrg);
        Assert.Equal(0, Count(ResDefine.ManifestFileName));

        // On a manager that is already initialised this must neither take nor give back a
        // reference, nor log anything.
        Resources.Initialize();

        Assert.Equal(0, Count(ResDefine.ManifestFileName));
        Assert.Empty(_run.Logs.Shell);
    }

    [Fact]
    public void Without_a_manifest_the_manager_stays_uninitialised_and_tries_again_later()
    {
        // The first shell has to end before another starts, because both would serve the same
        // static manager. Dispose runs on it once more after the test, so a second call has to be
        // harmless.
        _run.Dispose();
        using var run = new ShellRun(package: Package().Remove(ResDefine.ManifestFileName));
        Assert.False(Resources.isInited);
        Assert.Contains("[Error][Normal]:\t载入AssetBundle:Manifest.bin失败！！", run.Logs.Shell);

        // Puts the full package in place while the shell runs on. The failed first try left
        // isInited false, so Initialize makes a new attempt instead of returning early.
        Package().Install();
        Resources.Initialize();

        Assert.True(Resources.isInited);
        Assert.NotNull(ResourceManager.AbManifest);
    }

    [Fact]
    public void A_manifest_bundle_without_the_manifest_asset_leaves_the_manager_uninitialised()
    {
        _run.Dispose();
        // This Add replaces the manifest that Package() stored under the same name: the bundle
        // itself opens, but the asset looked for is not in it. That is a different failure from a
        // missing bundle, with its own message.
        using var run = new ShellRun(package: Package().Add(ResDefine.ManifestFileName, TestBundles.Text("Manifest.bin", ("other", "x"))));

        Assert.False(Resources.isInited);
        Assert.Null(ResourceManager.AbManifest);
        Assert.Contains("[Error][Normal]:\tResourcesManager: Manifest.bin holds no AssetBundleManifest", run.Logs.Shell);
    }

    [Fact]
    public void The_asynchronous_initialisation_loads_the_manifest_then_calls_back()
    {
        // The shell has already initialised the manager, so it is reset first; otherwise the
        // routine would find nothing to load.
        Resources.Uninitialize();
        int called = 0;

        Resources.StartRoutine(Resources.AsnycInitialize(() => called++));
        // Starting the routine does not finish it: the manifest needs at least one frame, so the
        // callback can't have run yet.
        Assert.Equal(0, called);
        _run.StepUntil(() => called > 0, "the manifest");
        // The manager is initialised now, so this callback runs within StartRoutine; no step lies
        // between it and the check for 2.
        Resources.StartRoutine(Resources.AsnycInitialize(() => called++));

        Assert.Equal(2, called);
        Assert.True(Resources.isInited);
        Assert.NotNull(ResourceManager.AbManifest);
        // Two initialisations leave a single pair of "load" and "loaded" lines, which shows that
        // the second did not read the manifest again.
        Assert.Equal(
        [
            "[Info][Normal]:\tStart ResourcesManager Initizlize",
            "[Info][Normal]:\tResourcesManager load AssetBundleManifest",
            "[Info][Normal]:\tResourcesManager loaded AssetBundleManifest",
            "[Info][Normal]:\tResourcesManager is Initizlize！！",
        ], _run.Logs.Shell);
    }

    [Fact]
    public void A_bundle_opens_with_every_dependency_and_each_call_raises_all_their_counts()
    {
        // Both spellings lead to globalui.assetbundle, as the name is lower-cased before the
        // suffix is added.
        var first = Resources.LoadAssetBundle("GlobalUI");
        var second = Resources.LoadAssetBundle("globalui");

        Assert.NotNull(first);
        Assert.Same(first, second);
        // font is counted although globalui does not name it: it is reached through mainatlas. Two
        // calls raise each of the three from 0 to 2, so a caller has to release as often as it
        // loads.
        Assert.Equal((2, 2, 2), (Count("globalui.assetbundle"), Count("mainatlas.assetbundle"), Count("font.assetbundle")));
    }

    [Fact]
    public void A_missing_dependency_gives_none_and_releases_what_was_opened()
    {
        var ab = Resources.LoadAssetBundle("broken");

        Assert.Null(ab);
        // font could be opened before absent failed, so its reference must be given back, or it
        // would stay loaded with no owner.
        Assert.Equal((0, 0), (Count("broken.assetbundle"), Count("font.assetbundle")));
        Assert.False(AssetBundleManager.abInfoMap.ContainsKey("absent.assetbundle"));
        Assert.Contains("[Error][Normal]:\t载入AssetBundle:absent.assetbundle失败！！", _run.Logs.Shell);
    }

    /// <summary>
    /// The three false rows fail at different points: "town" is missing from a bundle that opens,
    /// "nosuchbundle" does not exist, and "broken" does hold "x" but lacks a dependency. The three
    /// ways of asking must agree on each row.
    /// </summary>
    [Theory]
    [InlineData("csv", "city", true)]
    [InlineData("CSV", "city", true)]
    [InlineData("csv", "town", false)]
    [InlineData("nosuchbundle", "city", false)]
    [InlineData("broken", "x", false)]
    public void AssetContainsRes_is_false_when_the_bundle_cannot_be_had(string bundle, string asset, bool contains)
    {
        Assert.Equal(contains, Resources.AssetContainsRes(bundle, asset));
        Assert.Equal(contains, Resources.LoadAsset<TextAsset>(bundle, asset) is not null);
        Assert.Equal(contains, Resources.LoadAsset(bundle, asset, typeof(TextAsset)) is not null);
    }

    /// <summary>
    /// A sprite taken from an atlas is a copy named like "panel(Clone)"; the manager cuts the
    /// suffix off so that the name equals the one asked for. A missing sprite or atlas gives null.
    /// </summary>
    [Theory]
    [InlineData("mainatlas", "panel", "panel")]
    [InlineData("mainatlas", "button", "button")]
    [InlineData("mainatlas", "absent", null)]
    [InlineData("noatlas", "panel", null)]
    public void An_atlas_sprite_comes_without_the_copy_suffix(string atlas, string sprite, string? name) =>
        Assert.Equal(name, Resources.LoadAtlasSprite(atlas, sprite)?.Name);

    [Fact]
    public void A_template_is_loaded_and_made_into_an_object()
    {
        Assert.Equal("Dialog", Resources.LoadTemplate("globalui", "Dialog")!.Name);
        var made = Resources.LoadTemplateAutoInstantiate("globalui", "Dialog");

        // Unlike atlas sprites, an object made from a template keeps the "(Clone)" suffix.
        Assert.Equal("Dialog(Clone)", made!.Name);
        Assert.NotNull(made.Transform.Find("Title"));
        Assert.Null(Resources.LoadTemplateAutoInstantiate("globalui", "Nope"));
        Assert.Null(Resources.LoadTemplate("nosuchbundle", "Dialog"));
    }

    /// <summary>
    /// A missing asset shows as "none" at its place in the list, while an empty list gives an empty
    /// text, so the two can be told apart.
    /// </summary>
    private static string Names(List<EngineObject?> assets) => string.Join(",", assets.Select(a => a?.Name ?? "none"));

    [Fact]
    public void Requests_for_one_bundle_in_one_frame_share_one_queue_and_are_answered_in_order()
    {
        var answers = new List<string>();

        // Both requests are made before a frame passes, so the second finds the first one's queue.
        // The bundle is opened once for the queue, hence the count of 1, and "Nope" is answered
        // with null in its place.
        Resources.LoadTemplateAsync("globalui", "Dialog", a => answers.Add("1:" + Names(a)));
        Resources.LoadTemplateAsync("globalui", ["Toast", "Nope", "Dialog"], a => answers.Add("2:" + Names(a)));
        _run.StepUntil(() => answers.Count == 2, "both answers");

        Assert.Equal(["1:Dialog", "2:Toast,none,Dialog"], answers);
        Assert.Equal(1, Count("globalui.assetbundle"));
    }

    [Fact]
    public void A_request_joining_a_running_queue_is_served_by_it()
    {
        var answers = new List<string>();
        Resources.LoadTemplateAsync("globalui", ["Dialog", "Toast"], a => answers.Add("first:" + Names(a)));
        // One frame leaves the queue still running, as the empty answers confirm; the next request
        // therefore joins it midway.
        _run.Step();
        Assert.Empty(answers);

        Resources.LoadTemplateAsync("globalui", "Toast", a => answers.Add("joined:" + Names(a)));
        _run.StepUntil(() => answers.Count == 2, "both answers");

        Assert.Equal(["first:Dialog,Toast", "joined:Toast"], answers);
        Assert.Equal(1, Count("globalui.assetbundle"));
    }

    [Fact]
    public void The_queue_key_is_the_name_as_written_so_two_spellings_run_two_queues()
    {
        var answers = new List<string>();

        Resources.LoadTemplateAsync("GlobalUI", "Dialog", a => answers.Add(Names(a)));
        Resources.LoadTemplateAsync("globalui", "Dialog", a => answers.Add(Names(a)));
        _run.StepUntil(() => answers.Count == 2, "both answers");

        Assert.Equal(["Dialog", "Dialog"], answers);
        // Each queue opens the bundle for itself, and both names lead to the same file, so its
        // count is 2 instead of 1.
        Assert.Equal(2, Count("globalui.assetbundle"));
    }

    [Fact]
    public void A_bundle_that_cannot_be_opened_answers_with_an_empty_list_and_leaves_no_queue_behind()
    {
        var answers = new List<string>();

        Resources.LoadTemplateAsync("nosuchbundle", "Dialog", a => answers.Add("[" + Names(a) + "]"));
        Resources.LoadTemplateAsync("nosuchbundle", "Dialog", a => answers.Add("[" + Names(a) + "]"));

        // No frame is stepped, so both answers came within the calls. "[]" is an empty list; a
        // bundle that opened but lacked the asset would give "[none]".
        Assert.Equal(["[]", "[]"], answers);
    }

    [Fact]
    public void A_failing_answer_is_logged_and_the_queue_goes_on()
    {
        var answers = new List<string>();
        Resources.LoadTemplateAsync("globalui", "Dialog", _ => throw new InvalidOperationException("script failed"));
        Resources.LoadTemplateAsync("globalui", "Toast", a => answers.Add(Names(a)));
        _run.StepUntil(() => answers.Count == 1, "the second answer");

        // The first queue has run out by now; this request shows that the exception did not block
        // later ones for the same bundle.
        Resources.LoadTemplateAsync("globalui", "Dialog", a => answers.Add(Names(a)));
        _run.StepUntil(() => answers.Count == 2, "a later request");

        Assert.Equal(["Toast", "Dialog"], answers);
        Assert.Contains(_run.Logs.All, l => l.Type == LogType.Exception && l.Message.Contains("script failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_ui_sound_is_cached_by_its_name_alone_and_cuts_the_previous_one_off()
    {
        Resources.PlayUIEffect("sounds", "click");
        // This bundle does not exist, yet the sound plays: "click" is found in the cache from the
        // call before, and the bundle name is not looked at.
        Resources.PlayUIEffect("nosuchbundle", "click");
        Resources.PlayUIEffect("sounds", "battle");

        Assert.Equal(["click", "click", "battle"], _backend.Device.Started);
        Assert.Equal("battle", Resources.Audio!.Clip!.Name);
        Assert.True(Resources.Audio.IsPlaying);
    }

    [Fact]
    public void The_music_playing_is_not_restarted_and_plays_again_after_StopMusic()
    {
        Resources.PlayMusicByName("sounds", "theme");
        Resources.PlayMusicByName("sounds", "theme");
        // The overload that takes a clip follows the same rule: the clip already playing is left
        // alone. Of the four play calls only the first and the one after StopMusic start anything.
        Resources.PlayMusicByName(Resources.BGM!.Clip);
        Resources.StopMusic();
        Assert.False(Resources.BGM.IsPlaying);
        Resources.PlayMusicByName("sounds", "theme");

        Assert.Equal(["theme", "theme"], _backend.Device.Started);
        Assert.True(Resources.BGM.IsPlaying);
    }

    [Fact]
    public void With_the_switches_off_nothing_plays_and_turning_them_on_resumes_nothing()
    {
        // Loaded beforehand so that the overloads taking a clip can be tried next to those taking
        // names.
        var clip = Resources.LoadAsset<AudioClip>("sounds", "battle");
        Resources.OpenMusic(false);
        Resources.OpenEffect(false);

        Resources.PlayMusicByName("sounds", "theme");
        Resources.PlayMusicByName(clip);
        Resources.PlayUIEffect("sounds", "click");
        Resources.PlayUIEffect(clip);
        // Requests made while a switch was off are dropped, not kept for later, so turning it on
        // starts nothing.
        Resources.OpenMusic(true);
        Resources.OpenEffect(true);

        Assert.Empty(_backend.Device.Started);
        Assert.False(Resources.BGM!.IsPlaying);
        Resources.PlayMusicByName(clip);
        Assert.Equal(["battle"], _backend.Device.Started);
    }

    [Fact]
    public void Uninitialize_forgets_the_cache_service_and_the_manifest()
    {
        Resources.Uninitialize();

        Assert.False(Resources.isInited);
        Assert.Null(ResourceManager.AbMrg);
        Assert.Null(ResourceManager.AbManifest);
        // csv opens in a working manager; without the cache service the call gives null and does
        // not throw.
        Assert.Null(Resources.LoadAssetBundle("csv"));
    }
}
