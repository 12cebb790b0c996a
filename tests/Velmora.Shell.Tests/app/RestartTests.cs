/*
 * Checks the restart that TranslateState starts when given GameStart.ReStartStateName. The shell
 * shuts its services down, moves to an empty scene loaded from a bundle, waits there, and then
 * loads the start scene, where a new GameStart runs through start-up again. The tests step frames
 * and look at scenes, singletons and log lines on the way. They also cover a paused game, a
 * missing bundle, the two places the bundle can come from, and the release of engine events by the
 * old component.
 */
using AppStateMachine;
using Res;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class RestartTests
{
    /// <summary>
    /// Logged on each entry into the update state, so counting it tells how many starts have taken
    /// place.
    /// </summary>
    private const string EnterUpdate = "[Debug][Normal]:\t[StateMachine.Translate] Enter state: [ResCheckAndUpdate]";

    [Fact]
    public void ReStart_wipes_the_scene_waits_a_second_and_starts_again()
    {
        using var run = new ShellRun();
        var oldGame = ShellRun.Game;
        // Taken before the restart, since the old objects can no longer be reached through the
        // static instances afterwards.
        var oldMachine = oldGame.GetCurrent()!.Fsm;
        var oldTimer = MyTimer.Instance!;
        var page = new SceneObject("GlobalPage");
        int heard = 0;
        GlobalMessager.Instance!.eventDispatcherBase!.addEventListener(BaseEvent.READY, () => heard++);

        oldGame.TranslateState(GameStart.ReStartStateName);

        // This much happens inside the call, before a frame is stepped: the page is hidden and the
        // global listeners are gone. The restart name is not a state of the machine, which keeps
        // running in Loading.
        Assert.False(page.ActiveSelf);
        GlobalMessager.Instance.eventDispatcherBase.dispatchEvent(BaseEvent.READY);
        Assert.Equal(0, heard);
        Assert.True(oldMachine.GetRunning());
        Assert.IsType<AppStateLoading>(oldMachine.GetCurrentState());

        // The first frame brings the empty scene, which takes the page and the old GameStart with
        // it. The timer is kept alive across scene loads and is still there.
        run.Step();
        Assert.Equal(GameStart.EmptySceneName, run.Player.Scenes.ActiveSceneName);
        Assert.True(page.IsDestroyed);
        Assert.True(oldGame.IsDestroyed);
        Assert.Null(GameStart.Instance);
        Assert.False(oldTimer.IsDestroyed);

        // The kept-alive timer goes one frame later, which leaves its singleton slot empty for the
        // new start.
        run.Step();
        Assert.True(oldTimer.IsDestroyed);
        Assert.Null(MyTimer.Instance);

        // This makes thirty frames since the request, and the empty scene is still active.
        run.Step(28);
        Assert.Equal(GameStart.EmptySceneName, run.Player.Scenes.ActiveSceneName);
        run.StepUntil(() => GameStart.Instance?.GetCurrent() is AppStateResCheckAndUpdate, "the new start scene");

        Assert.Equal(StartScene.Name, run.Player.Scenes.ActiveSceneName);
        Assert.NotSame(oldGame, GameStart.Instance);
        Assert.NotNull(MyTimer.Instance);
        // One entry from the first start and one from the restart.
        Assert.Equal(2, run.Logs.Shell.Count(l => l == EnterUpdate));
    }

    [Fact]
    public void ReStart_completes_while_the_game_time_is_paused()
    {
        using var run = new ShellRun();
        // With game time standing still, a wait measured in it would not end. Arriving in the
        // start scene within 45 frames shows that the wait does not depend on it.
        MyTimer.Instance!.PauseGameTime();

        ShellRun.Game.TranslateState(GameStart.ReStartStateName);
        run.Step(45);

        Assert.Equal(StartScene.Name, run.Player.Scenes.ActiveSceneName);
        Assert.IsType<AppStateResCheckAndUpdate>(ShellRun.Game.GetCurrent());
    }

    [Fact]
    public void Without_an_empty_scene_bundle_ReStart_only_shuts_the_services_down()
    {
        // Neither the package nor the data folder holds the empty scene bundle in this run.
        using var run = new ShellRun(package: TestPackage.Default().Remove(GameStart.EmptySceneBundleName));
        var game = ShellRun.Game;
        int heard = 0;
        GlobalMessager.Instance!.eventDispatcherBase!.addEventListener(BaseEvent.READY, () => heard++);
        run.Logs.Clear();

        game.TranslateState(GameStart.ReStartStateName);
        run.Step(5);
        GlobalMessager.Instance.eventDispatcherBase.dispatchEvent(BaseEvent.READY);

        // The services are shut down even so: the listener hears nothing, but the scene and the
        // GameStart instance stay as they were.
        Assert.Equal(0, heard);
        Assert.Same(game, GameStart.Instance);
        Assert.Null(GameStart.EmptySceneAssetBundle);
        // The order is part of the check: the failed load is reported before the update manager
        // saves its list. Lines about the crash log upload are filtered out.
        Assert.Equal(
        [
            "[Warning][Normal]:\t特殊处理AssetBundle:emptyscene.assetbundle不存在路径:" + ResDefine.DataPath + "emptyscene.assetbundle！！",
            "[Error][Normal]:\t特殊处理AssetBundle:emptyscene.assetbundle失败！！",
            // the update manager saves the local file list as it shuts down
            "[Warning][Normal]:\t开始保存最新UpdateData！！---->>>",
            "[Warning][Normal]:\t结束保存最新UpdateData！！---->>>",
        ], run.Logs.Shell.Where(l => !l.Contains("Crash日志上传", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_empty_scene_bundle_comes_from_the_data_folder_first_and_is_kept_for_later_restarts()
    {
        // Removed from the package, so the copy written to the data folder is the only source.
        using var run = new ShellRun(package: TestPackage.Default().Remove(GameStart.EmptySceneBundleName));
        var path = TestPackage.WriteDataFile(GameStart.EmptySceneBundleName, TestBundles.EmptyScene());

        ShellRun.Game.TranslateState(GameStart.ReStartStateName);
        run.StepUntil(() => GameStart.Instance?.GetCurrent() is AppStateResCheckAndUpdate, "the new start scene");
        var kept = GameStart.EmptySceneAssetBundle;
        // With the file gone and no copy in the package, a later restart can only use the bundle
        // that is already held.
        File.Delete(path);
        ShellRun.Game.TranslateState(GameStart.ReStartStateName);
        run.StepUntil(() => GameStart.Instance?.GetCurrent() is AppStateResCheckAndUpdate && run.Player.Scenes.ActiveSceneName == StartScene.Name, "the third start scene");

        Assert.NotNull(kept);
        Assert.Same(kept, GameStart.EmptySceneAssetBundle);
        Assert.Equal(GameStart.EmptySceneBundleName, kept!.Name);
        Assert.Equal(1, run.Logs.Shell.Count(l => l == "[Debug][Normal]:\t加载AssetBundle成功:emptyscene.assetbundle，" + path));
        // The two notices about saving the update data are the only warnings allowed.
        Assert.DoesNotContain(run.Logs.All, l => l.Type is LogType.Error or LogType.Exception
            || (l.Type is LogType.Warning && !l.Message.Contains("保存最新UpdateData", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_empty_scene_bundle_comes_from_the_package_when_the_data_folder_has_none()
    {
        using var run = new ShellRun();

        ShellRun.Game.TranslateState(GameStart.ReStartStateName);
        run.StepUntil(() => GameStart.Instance?.GetCurrent() is AppStateResCheckAndUpdate, "the new start scene");

        Assert.Contains("[Debug][Normal]:\t加载AssetBundle成功:emptyscene.assetbundle，" + ResDefine.StreamPath + "emptyscene.assetbundle", run.Logs.Shell);
        // The bundle is held by GameStart itself and not entered in the shared bundle cache.
        Assert.False(AssetBundleManager.abInfoMap.ContainsKey(GameStart.EmptySceneBundleName));
    }

    [Fact]
    public void The_replaced_entry_component_lets_go_of_the_engine_events()
    {
        using var run = new ShellRun();
        ShellRun.Game.TranslateState(GameStart.ReStartStateName);
        run.StepUntil(() => GameStart.Instance?.GetCurrent() is AppStateResCheckAndUpdate, "the new start scene");
        run.Logs.Clear();

        // A rebuild logs one line per subscribed GameStart. If the old component were still
        // listening, the line would appear twice.
        RebuildingFont.Create("After", 14).RequestCharactersInTexture("字");

        Assert.Equal(["Font textureRebuilt After   size 14"], run.Logs.All.Select(l => l.Message).Where(m => m.Contains("textureRebuilt")));
    }
}
