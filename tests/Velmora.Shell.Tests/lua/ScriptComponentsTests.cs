/*
 * Exercises the points where engine components and Lua scripts meet: script text run at a moment
 * of a component's life, button handlers dropped on destruction, and C# calls into tables that
 * belong to the scripts. Tests that need scene objects or the UIExtendManager instance start a
 * ShellRun; those that only fetch tables create LuaScripts alone. Either one must come first,
 * because the tests then set globals and read results through the static LuaScripts.Env.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

public sealed class ScriptComponentsTests
{
    /// <summary>
    /// The counts follow from the sequence in the body. The object is created and destroyed once,
    /// enabled twice and stepped for three frames. It is disabled twice: once by SetActive(false)
    /// and once more when it is destroyed while active. The values 0 and 6 select no moment, so the
    /// text does not run.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(LuaDoString.OnCreate, 1)]
    [InlineData(LuaDoString.OnEnabled, 2)]
    [InlineData(LuaDoString.OnDisabled, 2)]
    [InlineData(LuaDoString.EveryFrame, 3)]
    [InlineData(LuaDoString.OnDestroyed, 1)]
    [InlineData(6, 0)]
    public void LuaDoString_runs_its_text_at_its_moment(int opportunity, int runs)
    {
        using var run = new ShellRun(loadStartScene: false);
        LuaScripts.Env.DoString("runs = 0", "test");
        var obj = new SceneObject("Once");
        // The object is inactive while the component is added, so opportunity and luaCode are set
        // before the first moment arrives.
        obj.SetActive(false);
        var component = obj.AddComponent<LuaDoString>();
        component.opportunity = opportunity;
        component.luaCode = "runs = runs + 1";

        // created, enabled, three frames, disabled, enabled, destroyed
        obj.SetActive(true);
        run.Step(3);
        obj.SetActive(false);
        // Active again, so that the destruction below brings the second disabling.
        obj.SetActive(true);
        EngineObject.DestroyImmediate(obj);

        Assert.Equal((long)runs, Convert.ToInt64(LuaScripts.Env["runs"]));
    }

    [Fact]
    public void ClearScriptHandlers_detaches_every_button_below_it_before_it_goes()
    {
        using var run = new ShellRun(loadStartScene: false);
        var root = new SceneObject("Window");
        root.AddComponent<ClearScriptHandlers>();
        var button = new SceneObject("Ok").AddComponent<Button>();
        button.SceneObject.Transform.SetParent(root.Transform);
        var hidden = new SceneObject("Hidden").AddComponent<Button>();
        hidden.SceneObject.Transform.SetParent(button.SceneObject.Transform);
        // This button is inactive and sits two levels below the root, so the clearing must go
        // through all depths and include inactive objects.
        hidden.SceneObject.SetActive(false);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        hidden.OnClick.AddListener(() => clicks++);

        EngineObject.DestroyImmediate(root);

        // Detaching the handlers must not fire them.
        Assert.Equal(0, clicks);
        Assert.Equal(0, button.OnClick.ListenerCount);
        Assert.Equal(0, hidden.OnClick.ListenerCount);
    }

    [Fact]
    public void UIExtendManager_forwards_the_touch_to_the_scripts_table_as_a_method()
    {
        using var run = new ShellRun();
        // The colon gives the function a hidden first parameter, self. The first entry is true
        // only if the C# side passes the table itself ahead of the three arguments.
        LuaScripts.Env.DoString("UIExtendManager = {} function UIExtendManager:PopImageTouchText(id, x, y) touched = { self == UIExtendManager, id, x, y } end", "test");
        var manager = UIExtendManager.Instance!;

        manager.Init();
        manager.PopImageTouchText(1203, 12.5f, -4f);

        var touched = ((LuaTable)LuaScripts.Env["touched"]!).Values.Cast<object>().ToArray();
        // The int arrives as a long and the floats as doubles; 12.5 and -4 are exact in both
        // types, so plain equality holds.
        Assert.Equal([true, 1203L, 12.5, -4.0], touched);
    }

    [Fact]
    public void UIExtendManager_without_the_scripts_table_or_its_function_fails_to_the_caller()
    {
        using var run = new ShellRun();
        var manager = UIExtendManager.Instance!;

        // Init accepts the missing table; the failure shows only at the call.
        manager.Init();
        Assert.Throws<InvalidOperationException>(() => manager.PopImageTouchText(1, 0, 0));

        LuaScripts.Env.DoString("UIExtendManager = {}", "test");
        // After a second Init the table is there but empty, so the error is now that of a missing
        // function, with another exception type.
        manager.Init();
        var error = Assert.Throws<LuaScriptException>(() => manager.PopImageTouchText(1, 0, 0));
        Assert.Equal("no such function PopImageTouchText", error.Message);
    }

    [Fact]
    public void A_missing_global_table_is_fetched_as_none()
    {
        using var scripts = new LuaScripts();
        // A global of the wrong type counts as missing: the string gives null, just like a name
        // that is not set.
        LuaScripts.Env.DoString("SLGSDKMgr = 'not a table'", "test");

        Assert.Null(LuaScripts.Env.GetTable<HttpMgr>(ScriptTables.HttpMgr));
        Assert.Null(LuaScripts.Env.GetTable<SLGSDKMgr>(ScriptTables.SLGSDKMgr));
    }

    [Fact]
    public void A_script_table_sees_the_functions_the_scripts_set_later()
    {
        using var scripts = new LuaScripts();
        LuaScripts.Env.DoString("SLGSDKMgr = {}", "test");
        // Fetched while the table is still empty, and kept for the calls below. The failed call
        // also shows that a miss is not remembered.
        var sdk = LuaScripts.Env.GetTable<SLGSDKMgr>(ScriptTables.SLGSDKMgr)!;
        Assert.Equal("no such function AndroidHomeEvent", Assert.Throws<LuaScriptException>(sdk.AndroidHomeEvent).Message);

        // The functions go into the same table, not a new one, so the object fetched earlier finds
        // them when it is called.
        LuaScripts.Env.DoString("function SLGSDKMgr:SDKCallBack(param) got = param end function SLGSDKMgr:AndroidHomeEvent() home = true end", "test");
        sdk.SDKCallBack("{\"code\":0}");
        sdk.AndroidHomeEvent();

        Assert.Equal("{\"code\":0}", LuaScripts.Env["got"]);
        Assert.Equal(true, LuaScripts.Env["home"]);
    }
}
