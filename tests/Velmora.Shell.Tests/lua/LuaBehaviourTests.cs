/*
 * Tests LuaBehaviour, the component that runs a script on a scene object, inside a headless
 * ShellRun. A test stores script text by name in run.Scripts and assigns a path to LuaFile, which
 * loads and runs the script at once; run.Step then plays frames that drive the component's
 * moments. Results come back through Lua globals read from LuaScripts.Env. The first behaviour
 * also sets the host's globals, guarded by the static isInit, so device values have to be in place
 * before it loads.
 */
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

public sealed class LuaBehaviourTests
{
    // scripts run in their own table: what a test reads back goes to the global table
    private const string Recorder = "_G.calls = _G.calls or {} function _G.record(what) calls[#calls + 1] = what end ";

    /// <summary>
    /// Gives an empty array when no script has created the calls table, so a test that recorded
    /// nothing fails on its comparison and not on a cast.
    /// </summary>
    private static string[] Calls() => LuaScripts.Env["calls"] is LuaTable calls ? calls.Values.Cast<object>().Select(v => v.ToString()!).ToArray() : [];

    /// <summary>
    /// The script has already run when this returns, since assigning LuaFile loads it. Tests that
    /// inject values add the component themselves, because those values must be there before the
    /// assignment.
    /// </summary>
    private static LuaBehaviour AddBehaviour(string script, string name = "Scripted")
    {
        var behaviour = new SceneObject(name).AddComponent<LuaBehaviour>();
        behaviour.LuaFile = script;
        return behaviour;
    }

    [Fact]
    public void The_component_forwards_its_moments_to_the_script()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Moments"] = Recorder + """
            function awake() record("awake " .. self.SceneObject.Name) end
            function start() record("start") end
            function update() record("update") end
            function onEnable() record("onEnable") end
            function onDisable() record("onDisable") end
            function ondestroy() record("ondestroy") end
            """;
        var behaviour = AddBehaviour("Moments");
        run.Step(2);
        // Both switches reach the script immediately: onDisable and onEnable are recorded before
        // the next frame's update.
        behaviour.Enabled = false;
        behaviour.Enabled = true;
        // Destroy waits for the frame to end, so the step below still gives one update before
        // onDisable and ondestroy.
        EngineObject.Destroy(behaviour.SceneObject);
        run.Step();

        Assert.Equal(["awake Scripted", "start", "update", "update", "onDisable", "onEnable", "update", "onDisable", "ondestroy"], Calls());
    }

    [Theory]
    [InlineData("awake")]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("ondestroy")]
    [InlineData("onEnable")]
    [InlineData("onDisable")]
    public void A_moment_the_script_leaves_out_falls_back_to_the_global_of_that_name(string moment)
    {
        using var run = new ShellRun(loadStartScene: false);
        // Defines the function as a real global, outside the table of any behaviour. The script
        // Bare defines none of the moments, so the name can only be found through the fallback to
        // the globals.
        LuaScripts.Env.DoString(Recorder + $"function {moment}() record('{moment}') end", "test");
        run.Scripts["Bare"] = "local nothing = true";
        var behaviour = AddBehaviour("Bare");
        run.Step(2);
        // The toggle and the destruction below make each of the six moments happen, whichever one
        // the row names.
        behaviour.Enabled = false;
        behaviour.Enabled = true;
        EngineObject.Destroy(behaviour.SceneObject);
        run.Step();

        Assert.Contains(moment, Calls());
    }

    [Theory]
    [InlineData("Main")]
    [InlineData("ui/login/Main")]
    [InlineData("/Main")]
    public void The_script_is_the_asset_named_by_the_last_piece_of_its_path(string path)
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Main"] = "_G.loaded = 'Main'";
        AddBehaviour(path);

        Assert.Equal("Main", LuaScripts.Env["loaded"]);
        // The asset source is asked once and only for the bare name: ui/login/Main and /Main both
        // become Main.
        Assert.Equal(["Main"], run.Scripts.Requests);
    }

    [Fact]
    public void Scripts_and_modules_saved_with_a_byte_order_mark_still_run()
    {
        using var run = new ShellRun(loadStartScene: false);
        // Lua's own loader for text in memory rejects a leading byte order mark as an unexpected
        // symbol, so the host has to drop it on both paths: the behaviour's script and the
        // required module.
        run.Scripts["Main"] = "\uFEFF_G.util = require('Util')";
        run.Scripts["Util"] = "\uFEFFreturn 'loaded'";
        AddBehaviour("Main");

        Assert.Equal("loaded", LuaScripts.Env["util"]);
    }

    [Fact]
    public void Require_reads_the_module_named_by_the_last_piece_and_Lua_knows_it_by_that_piece()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Main"] = "_G.util = require('game/common/Util') _G.same = require('game/common/Util') == util";
        // A module chunk receives two values from require: the module name and the loader's extra
        // value. The second is kept as chunk, and the traceback shows the name under which the
        // text was compiled.
        run.Scripts["Util"] = "local name, chunk = ... return { name = name, chunk = chunk, where = debug.traceback('', 1) }";
        AddBehaviour("Main");

        var util = (LuaTable)LuaScripts.Env["util"]!;
        Assert.Equal("Util", util["chunk"]);
        Assert.Contains("[string \"Util\"]", (string)util["where"]!);
        Assert.Equal(true, LuaScripts.Env["same"]);
        // Util is listed once although Main requires it twice: the second call is answered with
        // the module already loaded, which is also why same is true.
        Assert.Equal(["Main", "Util"], run.Scripts.Requests);
    }

    [Fact]
    public void Scripts_see_self_their_injections_and_the_globals_but_keep_their_own_names()
    {
        using var run = new ShellRun(loadStartScene: false);
        // local_name is assigned without the local keyword, so it lands in the script's own table;
        // only the explicit _G.seen reaches the globals. Reading AppPacVersion shows that names
        // missing from that table are looked up in the globals.
        run.Scripts["Injected"] = "local_name = 'mine' _G.seen = { self = self, panel = panel.Name, title = title, version = AppPacVersion }";
        var panel = new SceneObject("Panel");
        var behaviour = new SceneObject("Host").AddComponent<LuaBehaviour>();
        // The injections have to be in their lists before LuaFile is set, as the script reads
        // panel and title while it loads.
        behaviour.injections.Add(new Injection { name = "panel", value = panel });
        behaviour.injectionStrs.Add(new InjectionStr { name = "title", value = "Velmora" });
        behaviour.LuaFile = "Injected";

        var seen = (LuaTable)LuaScripts.Env["seen"]!;
        Assert.Same(behaviour, seen["self"]);
        Assert.Equal("Panel", seen["panel"]);
        Assert.Equal("Velmora", seen["title"]);
        Assert.Equal("5.0.300", seen["version"]);
        Assert.Null(LuaScripts.Env["local_name"]);
    }

    [Fact]
    public void The_host_sets_the_globals_once_per_environment_in_the_contract_order()
    {
        using var run = new ShellRun(loadStartScene: false);
        // __newindex fires only for a key _G does not hold yet, so order lists each name at its
        // first assignment. The rawset stores the value without firing it again.
        LuaScripts.Env.DoString("order = {} setmetatable(_G, { __newindex = function(t, k, v) order[#order + 1] = k rawset(t, k, v) end })", "test");
        // An empty script adds no names of its own, which leaves only the host's in the list.
        run.Scripts["Main"] = string.Empty;
        AddBehaviour("Main");
        AddBehaviour("Main");

        var order = ((LuaTable)LuaScripts.Env["order"]!).Values.Cast<string>();
        Assert.Equal(["Platform", "FristExtract", "SpecialScreen", "ThirdSDK", "ServerAddress", "AppVersion", "AppLastVersion",
            "AppPacVersion", "WIFI", "AppDownloadUrl", "HostAddress", "isnull", "HostVersion"], order);
    }

    /// <summary>
    /// Each row gives the device model, screen width and height, reachability, a Lua expression and
    /// its expected results joined by spaces. The screen rows mark a bound: 1000 / 500 = 2 makes
    /// SpecialScreen 1, while 1000 / 501, just under 2, makes it 0. WIFI is 0 only on the carrier
    /// network, so a device without any connection still reports 1.
    /// </summary>
    public static TheoryData<string, int, int, NetworkReachability, string, object> GlobalValues => new()
    {
        { "Pixel 7", 1080, 2400, NetworkReachability.ReachableViaLocalAreaNetwork, "return Platform, math.type(Platform)", "2 integer" },
        { " iPad13,4 ", 1080, 2400, NetworkReachability.ReachableViaLocalAreaNetwork, "return Platform", "3" },
        { "ip", 1080, 2400, NetworkReachability.ReachableViaLocalAreaNetwork, "return Platform", "2" },
        { "Pixel 7", 1000, 500, NetworkReachability.ReachableViaLocalAreaNetwork, "return SpecialScreen", "1" },
        { "Pixel 7", 1000, 501, NetworkReachability.ReachableViaLocalAreaNetwork, "return SpecialScreen", "0" },
        { "Pixel 7", 1080, 2400, NetworkReachability.ReachableViaCarrierDataNetwork, "return WIFI", "0" },
        { "Pixel 7", 1080, 2400, NetworkReachability.NotReachable, "return WIFI", "1" },
        { "Pixel 7", 1080, 2400, NetworkReachability.ReachableViaLocalAreaNetwork,
            "return FristExtract, ThirdSDK, AppVersion, AppLastVersion, AppPacVersion, HostAddress, HostVersion",
            "false 1 5.0.300 5.0.300 5.0.300 1 1000" },
        { "Pixel 7", 1080, 2400, NetworkReachability.ReachableViaLocalAreaNetwork,
            "return ServerAddress == luanet.import_type('Res.ResDefine').ServerAddress, AppDownloadUrl == luanet.import_type('Res.ResDefine').AppDownloadURL",
            "true true" },
        { "Pixel 7", 1080, 2400, NetworkReachability.ReachableViaLocalAreaNetwork, "return isnull(nil), isnull(self), isnull(dead), isnull(self.SceneObject)", "true false true false" },
    };

    [Theory]
    [MemberData(nameof(GlobalValues))]
    public void The_globals_take_the_device_and_deployment_values(string model, int width, int height, NetworkReachability reachability, string expression, object expected)
    {
        // DeviceInfo is static and outlives the run, so the old values are kept here and put back
        // in the finally block.
        var oldModel = DeviceInfo.Model;
        var oldReachability = DeviceInfo.Reachability;
        try
        {
            using var run = new ShellRun(loadStartScene: false);
            // The device and screen values must be set before LuaFile is assigned below, because
            // the first behaviour to load copies them into the globals.
            DeviceInfo.Model = model;
            DeviceInfo.Reachability = reachability;
            var backend = (HeadlessBackend)run.Player.Backend;
            backend.ScreenWidth = width;
            backend.ScreenHeight = height;
            var dead = new SceneObject("Dead");
            // The host reference stays non-null after this, so isnull(dead) tests that a destroyed
            // object counts as null and not merely a missing one.
            EngineObject.DestroyImmediate(dead);
            // The expression contains its own return, so it is wrapped in a function and called.
            // table.pack stores the number of results in n, which keeps a nil among them from
            // cutting the list short.
            run.Scripts["Probe"] = $"_G.probe = table.pack((function() {expression} end)())";
            var behaviour = new SceneObject("Probe").AddComponent<LuaBehaviour>();
            behaviour.SetPara("dead", dead);
            behaviour.LuaFile = "Probe";

            var probe = (LuaTable)LuaScripts.Env["probe"]!;
            var values = Enumerable.Range(1, Convert.ToInt32(probe["n"])).Select(i => Describe(probe[(long)i]));
            Assert.Equal(expected, string.Join(" ", values));
        }
        finally
        {
            DeviceInfo.Model = oldModel;
            DeviceInfo.Reachability = oldReachability;
        }
    }

    /// <summary>
    /// Spells values as Lua does: Convert.ToString would give "True" for a bool and an empty string
    /// for null. The invariant culture keeps numbers the same on every machine.
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        bool b => b ? "true" : "false",
        null => "nil",
        _ => Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)!,
    };

    [Fact]
    public void Destroying_a_behaviour_makes_the_next_one_set_the_environment_up_again()
    {
        var oldReachability = DeviceInfo.Reachability;
        try
        {
            using var run = new ShellRun(loadStartScene: false);
            run.Scripts["Main"] = string.Empty;
            var first = AddBehaviour("Main");
            AddBehaviour("Main");
            // Setting up the environment adds one package searcher, so the length of this list
            // shows whether the set-up ran again.
            var searchers = Convert.ToInt32(LuaScripts.Env.DoString("return #package.searchers")[0]);
            Assert.Equal(1L, Convert.ToInt64(LuaScripts.Env["WIFI"]));

            DeviceInfo.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
            // Destroying one behaviour clears isInit even though the second is still alive. The
            // next one to load then sets the globals afresh and picks up the changed reachability:
            // WIFI goes from 1 to 0.
            EngineObject.DestroyImmediate(first.SceneObject);
            Assert.False(LuaBehaviour.isInit);
            AddBehaviour("Main");

            Assert.True(LuaBehaviour.isInit);
            Assert.Equal(0L, Convert.ToInt64(LuaScripts.Env["WIFI"]));
            Assert.Equal(searchers + 1, Convert.ToInt32(LuaScripts.Env.DoString("return #package.searchers")[0]));
        }
        finally
        {
            DeviceInfo.Reachability = oldReachability;
        }
    }

    [Fact]
    public void LuaSendMessage_without_a_script_function_does_nothing_and_looks_again_next_time()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Messages"] = Recorder;
        var behaviour = AddBehaviour("Messages");

        // Nothing is found and nothing is recorded. The miss must not be remembered, or the
        // function set on the next line would stay unseen by the later call.
        behaviour.LuaSendMessage("early");
        behaviour.SetPara("LuaSendMessage", LuaScripts.Env.DoString("return function(obj) record('got ' .. obj) end")[0]);
        behaviour.LuaSendMessage("late");

        Assert.Equal(["got late"], Calls());
    }

    [Fact]
    public void The_collector_ticks_about_once_a_second_however_many_behaviours_run()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Idle"] = "function update() end";
        for (int i = 0; i < 5; i++)
            AddBehaviour("Idle", "Idle" + i);
        // Lets the behaviours run a first frame before the count is read, so only ticks of the
        // measured frames are compared.
        run.Step();
        int before = LuaScripts.Env.TickCount;

        // 100 frames of 1/30 s reach 3.4 s: the ticks fall at 1.03, 2.07 and 3.1 s
        run.Step(100);

        // Five behaviours each keeping their own clock would give 15 ticks; 3 shows that they
        // share one.
        Assert.Equal(3, LuaScripts.Env.TickCount - before);
    }

    [Fact]
    public void A_script_that_raises_in_update_is_logged_with_its_traceback_without_a_crash_report_and_the_others_go_on()
    {
        using var run = new ShellRun(crashEndpoint: "http://127.0.0.1:9");
        run.Scripts["Faulty"] = "function update() local unit = nil; return unit.hp end";
        run.Scripts["Healthy"] = "_G.frames = 0 function update() _G.frames = frames + 1 end";
        // The failing behaviour is added ahead of the healthy one, so an error that cut the frame
        // short would leave frames below 3.
        AddBehaviour("Faulty", "A");
        AddBehaviour("Healthy", "B");

        run.Step(3);

        var logged = run.Logs.All.First(l => l.Type == LogType.Exception && l.Message.Contains("attempt to index a nil value (local 'unit')"));
        Assert.Contains("stack traceback:", logged.Message);
        Assert.Contains("[string \"LuaBehaviour\"]:1: in function", logged.Message);
        Assert.Equal(3L, Convert.ToInt64(LuaScripts.Env["frames"]));
        // A crash endpoint is configured for this run, so the empty text means that a script error
        // in update was logged without becoming a crash report.
        Assert.Equal(string.Empty, GameStart.CrashInfo);
    }

    [Fact]
    public void A_script_with_a_syntax_error_fails_its_loader_with_a_host_error()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Broken"] = "function update(\n  x = = 1\nend";
        var behaviour = new SceneObject("Broken").AddComponent<LuaBehaviour>();

        // The text is compiled during the assignment, so the error reaches whoever sets LuaFile
        // and not a later frame.
        var error = Assert.Throws<LuaScriptException>(() => behaviour.LuaFile = "Broken");

        Assert.StartsWith("[string \"LuaBehaviour\"]:", error.Message);
        // The conversion step in the stack trace marks an error that came out of Lua. A missing
        // script is raised without it, and that difference keeps the two kinds apart.
        Assert.Contains(LuaScriptErrors.ConversionStepName, error.StackTrace);
    }

    [Fact]
    public void A_missing_script_is_a_host_error_the_crash_reporter_still_sees()
    {
        using var run = new ShellRun(loadStartScene: false);
        var behaviour = new SceneObject("Missing").AddComponent<LuaBehaviour>();

        var error = Assert.Throws<LuaScriptException>(() => behaviour.LuaFile = "ui/Nowhere");

        Assert.Contains("\"Nowhere\"", error.Message);
        Assert.DoesNotContain(LuaScriptErrors.ConversionStepName, error.StackTrace);
    }

    [Fact]
    public void Loading_adds_the_Main_behaviour_to_the_entry_object()
    {
        // With the start scene loaded, the shell itself adds the behaviour: the test only supplies
        // the text of Main and never sets LuaFile.
        using var run = new ShellRun(scripts: new Dictionary<string, string> { ["Main"] = "_G.mainHost = self.SceneObject.Name" });

        Assert.IsType<AppStateMachine.AppStateLoading>(ShellRun.Game.GetCurrent());
        Assert.NotNull(ShellRun.Game.GetComponent<LuaBehaviour>());
        Assert.Equal("GameStart", LuaScripts.Env["mainHost"]);
        Assert.Same(ShellRun.Game.GetComponent<LuaBehaviour>(), LuaBehaviour.Instance);
    }

    [Fact]
    public void The_environment_lock_is_free_for_other_threads_while_a_component_between_behaviours_updates()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Scripts["Counting"] = "_G.updates = 0 function update() _G.updates = updates + 1 end";
        AddBehaviour("Counting", "First");
        var between = new SceneObject("Between").AddComponent<GateProbe>();
        // The creation order puts the probe between two scripted updates. If the lock were held
        // across the whole frame and not per call, the probe would record false.
        AddBehaviour("Counting", "Second");

        run.Step(2);

        Assert.Equal([true, true], between.FreeDuringUpdate);
        Assert.True(GateProbe.FreeOnAnotherThread());
        // Two behaviours over two frames give 4. Loading Second sets updates back to 0, which does
        // no harm since no frame has run by then.
        Assert.Equal(4L, Convert.ToInt64(LuaScripts.Env["updates"]));
    }

    /// <summary>Records whether another thread could take the environment's lock while this component updated.</summary>
    private sealed class GateProbe : Component
    {
        public List<bool> FreeDuringUpdate { get; } = [];

        /// <summary>
        /// Has to ask from another thread: the lock can be entered again by the thread that holds
        /// it, so a try on the updating thread would succeed even while held.
        /// </summary>
        public static bool FreeOnAnotherThread()
        {
            bool free = false;
            var thread = new Thread(() =>
            {
                free = LuaBehaviour.luaEnv.Gate.TryEnter();
                if (free)
                    LuaBehaviour.luaEnv.Gate.Exit();
            });
            thread.Start();
            // TryEnter does not wait, so the thread ends quickly; the limit only stops a hang.
            // Joining also makes the value written to free visible here.
            Assert.True(thread.Join(TimeSpan.FromSeconds(10)));
            return free;
        }

        protected internal override void Update() => FreeDuringUpdate.Add(FreeOnAnotherThread());
    }
}
