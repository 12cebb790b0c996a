/*
 * Checks the start scene from its load to shutdown: the log of the first frames, the engine
 * settings, the services and their objects, the states up to Login, and what is released on
 * quitting. Most tests create a ShellRun, which by default loads the scene and steps until the
 * application is in Loading, and then inspect the static instances. Tests that need an earlier
 * moment switch the scene load or the completion of start-up off. Tests of the shutdown hold
 * references taken beforehand, because the static instances are emptied.
 */
using AppStateMachine;
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class StartSceneTests
{
    [Fact]
    public void A_headless_run_reaches_the_update_state_with_the_transition_logged()
    {
        // The scene is loaded by hand so that the first two frames can be looked at one by one.
        using var run = new ShellRun(loadStartScene: false);
        run.Player.Scenes.Load(StartScene.Name);
        run.Step();
        // the resource manager loads the bundle manifest as soon as it exists
        Assert.Equal(["[Debug][Normal]:\t加载AssetBundle成功:Manifest.bin，" + ResDefine.StreamPath + "Manifest.bin"], run.Logs.Shell);
        // Cleared so that the next comparison covers the second frame alone, in which the machine
        // goes from Startup to ResCheckAndUpdate.
        run.Logs.Clear();

        run.Step();

        // The whole list is compared, so an added, missing or reordered line fails the test.
        Assert.Equal(
        [
            "[Debug][Normal]:\tQuality setting choose 0",
            "[Debug][Normal]:\t[StateMachine.Translate] Start - translate from[Startup] to state [ResCheckAndUpdate]",
            "[Debug][Normal]:\t[StateMachine.Translate] Exit from state: [Startup]",
            "[Debug][Normal]:\t[StateMachine.Translate] Enter state: [ResCheckAndUpdate]",
            // the update manager builds its screen from the data folder's copy and starts reading the package's file list
            "[Debug][Normal]:\t加载AssetBundle成功:assetload.assetbundle，" + ResDefine.DataPath + "assetload.assetbundle",
            "[Info][Normal]:\t开始拷贝文件从" + ResDefine.StreamPath + "Files.txt到" + ResDefine.DataPath + "Files.bin---->>>",
            // the SDK update path starts: the manifest is cached already, so the resource manager answers at once
            "[Info][Normal]:\tResourcesManager is Initizlize！！",
        ], run.Logs.Shell);
        Assert.Equal("AppStateMachine.AppStateResCheckAndUpdate", ShellRun.Game.GetCurrentState());
        Assert.IsType<AppStateStartup>(ShellRun.Game.GetCurrent()!.Fsm.GetPrevState());
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception or LogType.Warning);
    }

    [Fact]
    public void Startup_sets_the_frame_and_power_settings_and_initialises_the_core_services()
    {
        // A value other than the expected one, so the check below proves that start-up changed the
        // setting.
        Screen.SleepTimeout = 600;
        using var run = new ShellRun();

        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.True(run.Player.RunInBackground);
        Assert.Equal(30, run.Player.TargetFrameRate);
        Assert.NotNull(GlobalMessager.Instance!.eventDispatcherBase);
        // The messager and the timer survive a scene load, but the entry object does not, so
        // loading the start scene again brings a fresh GameStart.
        Assert.True(GlobalMessager.Instance.SceneObject.KeepAlive);
        Assert.True(MyTimer.Instance!.SceneObject.KeepAlive);
        Assert.False(ShellRun.Game.SceneObject.KeepAlive);
        Assert.NotNull(HttpManager.Instance);
    }

    [Fact]
    public void The_start_scene_shows_the_product_name_while_the_content_is_checked()
    {
        using var run = new ShellRun();
        var texts = new List<Text>();
        SceneObject.FindObjectsOfType(texts);

        Assert.Contains(texts, t => t.Value == GameStart.PROJECT_NAME);
        var frame = run.Player.Backend.CaptureFrame();
        var colours = new HashSet<Color32>();
        // Every eighth pixel in both directions is enough here. More than two colours means that
        // the frame holds more than a flat background with one plain shape.
        for (int y = 0; y < frame.Height; y += 8)
        {
            for (int x = 0; x < frame.Width; x += 8)
                colours.Add(frame.GetPixel(x, y));
        }
        Assert.True(colours.Count > 2, $"the start frame has {colours.Count} colours");
    }

    [Fact]
    public void Each_service_sits_on_its_own_object_and_the_entry_object_is_named_GameStart()
    {
        using var run = new ShellRun();

        // The restart and singleton code reach the services through static instances; the object
        // names are checked separately here.
        Assert.Equal("GameStart", ShellRun.Game.SceneObject.Name);
        Assert.Equal("GlobalMessager", GlobalMessager.Instance!.SceneObject.Name);
        Assert.Equal("MyTimer", MyTimer.Instance!.SceneObject.Name);
        Assert.Equal("HttpManager", HttpManager.Instance!.SceneObject.Name);
    }

    [Fact]
    public void The_scripts_move_the_application_on_from_loading()
    {
        using var run = new ShellRun();

        Assert.Equal("AppStateMachine.AppStateLoading", ShellRun.Game.GetCurrentState());
        // The state before Loading must be the update state, so the start-up did not skip the
        // content check.
        Assert.IsType<AppStateResCheckAndUpdate>(ShellRun.Game.GetCurrent()!.Fsm.GetPrevState());
        ShellRun.Game.TranslateState(AppStateName.Gaming);
        Assert.Equal("AppStateMachine.AppStateGaming", ShellRun.Game.GetCurrentState());
        ShellRun.Game.TranslateState(AppStateName.Login);

        Assert.IsType<AppStateLogin>(ShellRun.Game.GetCurrent());
        // The previous state follows each transition: after Loading, Gaming and Login it is
        // Gaming.
        Assert.IsType<AppStateGaming>(ShellRun.Game.GetCurrent()!.Fsm.GetPrevState());
    }

    [Fact]
    public void Quitting_stops_the_machine_and_releases_the_global_listeners()
    {
        // Not declared with using, because Dispose is the step under test and has to run before
        // the checks.
        var run = new ShellRun();
        // The machine and the dispatcher are fetched now, since GameStart.Instance is null after
        // the shutdown.
        var machine = ShellRun.Game.GetCurrent()!.Fsm;
        var global = GlobalMessager.Instance!.eventDispatcherBase!;
        int heard = 0;
        global.addEventListener(BaseEvent.READY, () => heard++);

        run.Dispose();
        // The dispatcher object can still be called after the shutdown, but its listener must be
        // gone, so the count stays 0.
        global.dispatchEvent(BaseEvent.READY);

        Assert.False(machine.GetRunning());
        Assert.Null(machine.GetCurrentState());
        Assert.Equal(0, heard);
        Assert.Null(GameStart.Instance);
    }

    [Fact]
    public void The_loading_state_initialises_the_resource_manager_that_found_no_manifest_at_start()
    {
        // Without a manifest the resource manager cannot initialise at start, and completeStartUp:
        // false hands the run over before it reaches Loading.
        using var run = new ShellRun(package: TestPackage.Default().Remove(ResDefine.ManifestFileName), completeStartUp: false);
        Assert.False(ResourceManager.Instance!.isInited);
        // Installing the full package puts the manifest in place, so the later initialisation on
        // the way to Loading can succeed.
        TestPackage.Default().Install();

        run.StepUntil(() => ShellRun.Game.GetCurrent() is AppStateLoading, "the start-up to reach Loading");

        Assert.True(ResourceManager.Instance.isInited);
        Assert.NotNull(ResourceManager.AbManifest);
    }

    [Fact]
    public void The_resource_manager_has_its_music_and_sound_players()
    {
        using var run = new ShellRun();
        var resources = ResourceManager.Instance!;

        // The music player loops and the sound player does not.
        Assert.Equal(("BGM", true), (resources.BGM!.SceneObject.Name, resources.BGM.Loop));
        Assert.Equal(("Audio", false), (resources.Audio!.SceneObject.Name, resources.Audio.Loop));
        Assert.Same(resources.Transform, resources.BGM.Transform.Parent);
        Assert.Same(ResourceManager.AbMrg, AssetBundleManager.Instance);
    }

    [Fact]
    public void Quitting_shuts_the_bundle_cache_and_the_resource_manager_down()
    {
        var run = new ShellRun();
        // Taken before quitting, because the cache entry that leads to the manifest bundle is
        // removed.
        var manifest = AssetBundleManager.abInfoMap[ResDefine.ManifestFileName].AB!;
        var resources = ResourceManager.Instance!;

        // Quit is followed by one frame before the checks, and the run is disposed only after
        // them. What is seen here is therefore the effect of quitting and not of Dispose.
        run.Player.Quit();
        run.Step();

        Assert.Empty(AssetBundleManager.abInfoMap);
        // Emptying the map is not enough: the bundle itself must be destroyed as well.
        Assert.True(manifest.IsDestroyed);
        Assert.False(resources.isInited);
        Assert.Null(ResourceManager.AbManifest);
        run.Dispose();
    }
}
