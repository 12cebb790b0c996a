/*
 * Drives a restart from a running game to the new start scene and checks what is replaced and what
 * stays. The Lua environment must be a new one, with the old one disposed, while static fields
 * such as CrashInfo keep their values. Scripts run again only after the test calls the update
 * state's completion callback.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

public sealed class LuaRestartTests
{
    [Fact]
    public void The_restart_replaces_the_environment_and_keeps_the_static_state()
    {
        using var run = new ShellRun();
        run.Player.Scenes.Register(new CodeSceneTemplate(GameStart.EmptySceneName,
            static () => new SceneObject(ClearScene.ClearObjectName).AddComponent<ClearScene>()));
        run.Scripts["Main"] = "_G.generation = (_G.generation or 0) + 1";
        var behaviour = ShellRun.Game.SceneObject.AddComponent<LuaBehaviour>();
        behaviour.LuaFile = "Main";
        var oldEnv = LuaBehaviour.luaEnv;
        LuaBehaviour.PCUseLuaBundle = true;
        GameStart.CrashInfo = "kept";
        try
        {
            ShellRun.Game.TranslateState(GameStart.ReStartStateName);
            run.Step(2);
            // Two steps into the restart, isInit is already false but the old environment is still
            // the current one.
            Assert.Same(oldEnv, LuaBehaviour.luaEnv);
            Assert.False(LuaBehaviour.isInit);
            run.StepUntil(() => GameStart.Instance?.GetCurrent() is AppStateMachine.AppStateResCheckAndUpdate, "the new start scene");

            Assert.NotSame(oldEnv, LuaBehaviour.luaEnv);
            Assert.Throws<ObjectDisposedException>(() => oldEnv.DoString("x = 1", "chunk"));
            // Main has not run in the new environment yet, so the counter is nil; the 1 after the
            // callback shows that it began from fresh globals.
            Assert.Null(LuaBehaviour.luaEnv["generation"]);
            Assert.True(LuaBehaviour.PCUseLuaBundle);
            Assert.Equal("kept", GameStart.CrashInfo);

            ((AppStateMachine.AppStateResCheckAndUpdate)ShellRun.Game.GetCurrent()!).onUpdateComplted();
            Assert.True(LuaBehaviour.isInit);
            Assert.Equal(1L, Convert.ToInt64(LuaBehaviour.luaEnv["generation"]));
        }
        finally
        {
            // The flag is static and outlives the run, so it is put back even when an assertion
            // fails.
            LuaBehaviour.PCUseLuaBundle = false;
        }
    }
}
