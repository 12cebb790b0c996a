/*
 * Checks that changed Lua sources can replace running code without losing its state. Most tests
 * take the same path: start a module and a main script, step some frames, put new text into
 * run.Scripts, call ModuleReloader.Reload with the file's name, and step or call again. Old and
 * new code count by different steps or record different words, so the final value tells which code
 * ran and whether the old count survived. Results are read through the static LuaScripts.Env, so
 * they come from the running shell. The last theory checks the parser of the keep marks alone,
 * with no shell.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>Changed scripts load into the running environment: new functions in place, the data and the marked locals kept.</summary>
public sealed class ScriptReloadTests
{
    // a module that counts every frame by its step; the count is a local marked to keep
    private static string Counter(int step, string keep = "-- @keep") => $$"""
        local Counter = {}
        local count = 0 {{keep}}
        local step = {{step}}
        Counter.ticks = 0
        function Counter.Tick()
            count = count + step
            Counter.ticks = Counter.ticks + 1
        end
        function Counter.Value() return count end
        return Counter
        """;

    /// <summary>
    /// The module is required as "game/Counter" although its source is registered as "Counter".
    /// Publishing the table as a global in awake lets the tests read it from outside.
    /// </summary>
    private const string Main = """
        local Counter = require("game/Counter")
        function update() Counter.Tick() end
        function awake() _G.Counter = Counter end
        """;

    /// <summary>
    /// Both sources must be in place before LuaFile is set: awake has published the Counter global
    /// by the time this returns, which the test that stores a function before any step relies on.
    /// The caller owns the run and disposes it.
    /// </summary>
    private static ShellRun Run(string counter, string main = Main)
    {
        var run = new ShellRun(loadStartScene: false);
        run.Scripts["Counter"] = counter;
        run.Scripts["Main"] = main;
        new SceneObject("Main").AddComponent<LuaBehaviour>().LuaFile = "Main";
        return run;
    }

    /// <summary>
    /// Evaluates a Lua expression and takes its first result. Convert accepts whichever numeric
    /// type the Lua binding hands back.
    /// </summary>
    private static long Global(string chunk) => Convert.ToInt64(LuaScripts.Env.DoString("return " + chunk)[0]);

    [Fact]
    public void A_reloaded_module_keeps_its_counter_and_table_and_runs_the_new_code()
    {
        using var run = Run(Counter(step: 1));
        run.Step(5);
        var before = LuaScripts.Env["Counter"];
        Assert.Equal(5, Global("Counter.Value()"));

        run.Scripts["Counter"] = Counter(step: 10);
        // The reload is given a path with folder and extension, which has to be matched to the
        // module already loaded.
        var lines = ModuleReloader.Reload(["game/Counter.lua"]);
        run.Step(2);

        // Five frames by 1 and two by 10 give 5 + 20 = 25. Had the local started again from 0,
        // this would be 20.
        Assert.Equal(25, Global("Counter.Value()"));
        // the table every script holds is the same one; its data stayed
        Assert.Equal(7, Global("Counter.ticks"));
        // rawequal compares identity and ignores metamethods, so an equal copy of the table would
        // not pass.
        Assert.True(Convert.ToBoolean(LuaScripts.Env.DoString("return rawequal(Counter, package.loaded['game/Counter'])")[0]));
        Assert.Equal(before?.ToString(), LuaScripts.Env["Counter"]?.ToString());
        Assert.Contains(lines, l => l.StartsWith("dev: reloaded Counter.lua in ", StringComparison.Ordinal) && l.Contains("kept: count", StringComparison.Ordinal));
    }

    [Fact]
    public void A_local_not_marked_to_keep_takes_the_new_codes_value()
    {
        using var run = Run(Counter(step: 1, keep: ""));
        run.Step(5);

        run.Scripts["Counter"] = Counter(step: 10, keep: "");
        // Here the bare module name is passed, with neither folder nor extension.
        ModuleReloader.Reload(["Counter"]);
        run.Step(2);

        // Without the mark the local takes the new code's 0, so only the two frames after the
        // reload count: 2 * 10 = 20.
        Assert.Equal(20, Global("Counter.Value()"));
    }

    [Fact]
    public void A_behaviours_script_reloads_into_its_own_environment_keeping_the_object_and_its_count()
    {
        const string script = """
            local n = 0 -- @keep
            function update() n = n + {0} end
            function awake() _G.count = function() return n end end
            """;
        using var run = Run(Counter(1), script.Replace("{0}", "1", StringComparison.Ordinal));
        run.Step(3);
        var behaviour = SceneObject.Find("Main")!.GetComponent<LuaBehaviour>();

        run.Scripts["Main"] = script.Replace("{0}", "100", StringComparison.Ordinal);
        ModuleReloader.Reload(["Main.lua"]);
        run.Step(2);

        // the pinned update is the new one, the old `count` closure shares the kept local
        Assert.Equal(203, Global("count()"));
        // The component must be the same instance: code is replaced beneath it, and the object is
        // not built again.
        Assert.Same(behaviour, SceneObject.Find("Main")!.GetComponent<LuaBehaviour>());
    }

    [Fact]
    public void Functions_other_scripts_hold_are_pointed_at_the_new_code()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Bus"] = """
            local Bus = { listeners = {} }
            function Bus.On(fn) Bus.listeners[#Bus.listeners + 1] = fn end
            function Bus.Fire() for _, fn in ipairs(Bus.listeners) do fn() end end
            return Bus
            """;
        run.Scripts["Screen"] = Screen("first");
        // Main holds the old function in two ways: as a listener inside the Bus table and as a
        // local captured by a closure. Neither looks it up in the Screen table when called, so
        // replacing the table's field alone would leave both on the old code.
        run.Scripts["Main"] = """
            local Bus = require("Bus")
            local Screen = require("Screen")
            local heard = Screen.OnEvent
            function awake() Bus.On(Screen.OnEvent) _G.fire = Bus.Fire _G.direct = function() heard() end end
            """;
        new SceneObject("Main").AddComponent<LuaBehaviour>().LuaFile = "Main";
        run.Step();

        run.Scripts["Screen"] = Screen("second");
        ModuleReloader.Reload(["Screen.lua"]);
        LuaScripts.Env.DoString("fire() direct()");

        // One word comes from fire and one from direct; a "first" in either place would betray a
        // reference still pointing at the old function.
        Assert.Equal("second second", LuaScripts.Env.DoString("return table.concat(_G.heard, ' ')")[0]);
    }

    [Fact]
    public void A_function_the_game_stored_in_the_module_table_stays()
    {
        using var run = Run(Counter(step: 1));
        // Neither version of the source defines onDone, so the reload has to treat it as data of
        // the running game and leave it in the table.
        LuaScripts.Env.DoString("Counter.onDone = function() return 'stored' end");

        run.Scripts["Counter"] = Counter(step: 2);
        ModuleReloader.Reload(["Counter.lua"]);

        Assert.Equal("stored", LuaScripts.Env.DoString("return Counter.onDone()")[0]);
    }

    /// <summary>
    /// The handler appends its own word to a global list it creates on first use, so the list shows
    /// which version ran and how often.
    /// </summary>
    private static string Screen(string word) => $$"""
        local Screen = {}
        function Screen.OnEvent() _G.heard = _G.heard or {} table.insert(_G.heard, "{{word}}") end
        return Screen
        """;

    public static TheoryData<string, string> BrokenCode => new()
    {
        { "local Counter = {\nreturn Counter", "[string \"Counter\"]:2: unexpected symbol near 'return'" },
        { "error('the new code fails as it runs')", "the new code fails as it runs" },
    };

    [Theory]
    [MemberData(nameof(BrokenCode))]
    public void New_code_that_fails_keeps_the_old_code_running_and_shows_the_error_until_a_good_reload(string broken, string error)
    {
        using var run = Run(Counter(step: 1));
        var panel = ScriptErrorPanel.Create();
        run.Step(3);

        run.Scripts["Counter"] = broken;
        var lines = ModuleReloader.Reload(["Counter.lua"]);
        run.Step(2);

        // Three frames before and two after the failed reload, all by the old step of 1.
        Assert.Equal(5, Global("Counter.Value()"));
        Assert.Contains("the reload of Counter.lua failed; the old code keeps running", lines[0], StringComparison.Ordinal);
        Assert.True(panel.Shown?.Contains(error, StringComparison.Ordinal), panel.Shown);
        Assert.True(panel.panel!.ActiveSelf);

        run.Scripts["Counter"] = Counter(step: 2);
        ModuleReloader.Reload(["Counter.lua"]);
        run.Step();

        // The count of 5 outlived the failed attempt, and one frame of the good code adds 2.
        Assert.Equal(7, Global("Counter.Value()"));
        // A successful reload of the same script has to take the error away again and hide the
        // panel.
        Assert.Null(panel.Shown);
        Assert.False(panel.panel.ActiveSelf);
    }

    [Fact]
    public void A_script_no_one_runs_yet_is_left_to_load_when_required()
    {
        using var run = Run(Counter(step: 1));
        run.Scripts["Later"] = "return {}";

        // The whole list is compared, so this one line must be all that is reported, with the
        // folder left out of the name.
        Assert.Equal(["dev: Later.lua changed; no module or behaviour runs it yet"], ModuleReloader.Reload(["ui/Later.lua"]));
    }

    /// <summary>
    /// The mark may follow the dashes directly, stand after other words or be followed by more, and
    /// it covers all names of a multiple declaration. It has no effect on a local function or a
    /// global assignment, and "keep" without the sign is plain text.
    /// </summary>
    [Theory]
    [InlineData("local jobs = {} -- @keep", "jobs")]
    [InlineData("local a, b = 1, 2 -- @keep: both survive", "a,b")]
    [InlineData("  local stopFrame --@keep", "stopFrame")]
    [InlineData("local units = {} -- lua tile id -> unit, @keep", "units")]
    [InlineData("local step = 1 -- keep it small", "")]
    [InlineData("local function helper() end -- @keep", "")]
    [InlineData("x = 1 -- @keep", "")]
    public void Locals_are_kept_when_their_line_says_so(string line, string kept)
    {
        // RemoveEmptyEntries turns the empty expectation into an empty list; a plain split would
        // give one empty name. The lines around the tested one must add no names.
        Assert.Equal(kept.Split(',', StringSplitOptions.RemoveEmptyEntries), ScriptKeepMarks.Parse("print(1)\n" + line + "\nprint(2)\n"));
    }
}
