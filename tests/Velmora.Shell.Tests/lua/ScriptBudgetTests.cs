/*
 * Puts scripts under a limit of time or memory and checks what happens when they pass it, at two
 * levels. In a bare LuaEnv the overrun is thrown from DoString as a LuaScriptException; in a
 * ShellRun it is logged for the behaviour concerned while the frames go on. Where limits are set,
 * the ScriptLimitsScope is created before the environment or run and, being a using declaration,
 * is disposed after it. Spinners and Hogs supply the scripts that overrun. The last theory sets no
 * limits and looks at the garbage collector instead.
 */
using System.Diagnostics;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>A call into the scripts that runs too long, or a state that grows too big, is a script error; the game goes on.</summary>
public sealed class ScriptBudgetTests
{
    /// <summary>
    /// In milliseconds. The number is the limit itself, the lower bound of the measured time and a
    /// part of the expected message.
    /// </summary>
    private const int Budget = 100;

    /// <summary>
    /// No row ends by itself, so its test can only finish through the budget. The rows enter the
    /// loop by different routes: plain code, coroutines, callbacks of library functions,
    /// metamethods and nested host calls. In the __tostring row the loop starts only when the error
    /// value is turned into text, after error has been raised.
    /// </summary>
    public static TheoryData<string> Spinners => new()
    {
        "while true do end",
        // a script's own pcall cannot keep the call going
        "while true do pcall(function() while true do end end) end",
        "local co = coroutine.wrap(function() while true do end end) co()",
        "local co = coroutine.create(function() while true do coroutine.yield() end end) while true do coroutine.resume(co) end",
        "table.sort({ 3, 2, 1 }, function(a, b) while true do end end)",
        "string.gsub('aaa', 'a', function() while true do end end)",
        "setmetatable({}, { __index = function() while true do end end }).x = nil local _ = setmetatable({}, { __index = function() while true do end end }).x",
        "error(setmetatable({}, { __tostring = function() while true do end end }))",
        // a host call between the shell's call and the loop: the loop runs in a call of its own, nested
        "fixture:Run(function() while true do end end)",
        "fixture:Run(function() pcall(fixture.Run, fixture, function() while true do end end) while true do end end)",
    };

    [Theory]
    [MemberData(nameof(Spinners))]
    public void A_call_past_its_budget_ends_with_an_error_naming_it(string spin)
    {
        using var limits = new ScriptLimitsScope(timeBudgetMs: Budget);
        using var env = new LuaEnv();
        env["fixture"] = new BridgeFixture();
        // Started after the environment is built, so its setup does not count towards the measured
        // time.
        var watch = Stopwatch.StartNew();

        var error = Assert.Throws<LuaScriptException>(() => env.DoString(spin, "spinner"));

        Assert.Contains($"script time budget of {Budget} ms exceeded in chunk \"spinner\"", error.Message);
        // The lower bound shows that the call was not cut off early; the upper one leaves slow
        // machines plenty of room.
        Assert.InRange(watch.ElapsedMilliseconds, Budget, 5_000);
        // the environment serves the next call as before, with a budget of its own
        Assert.Equal(42L, env.DoString("return 6 * 7")[0]);
    }

    [Fact]
    public void An_update_past_the_budget_is_logged_naming_the_behaviour_and_the_frame_goes_on()
    {
        using var limits = new ScriptLimitsScope(timeBudgetMs: Budget);
        using var run = new ShellRun(loadStartScene: false, crashEndpoint: "http://127.0.0.1:9");
        // The counter goes up before the loop, and only the first call loops. Calls two and three
        // return at once, so a final value of 3 means that the overrun did not take the behaviour
        // out of the update cycle. Writing through _G puts the counter where LuaScripts.Env can
        // read it.
        run.Scripts["Spin"] = "_G.spins = 0 function update() _G.spins = spins + 1 if spins == 1 then while true do end end end";
        run.Scripts["Healthy"] = "_G.frames = 0 function update() _G.frames = frames + 1 end";
        new SceneObject("A").AddComponent<LuaBehaviour>().LuaFile = "Spin";
        new SceneObject("B").AddComponent<LuaBehaviour>().LuaFile = "Healthy";

        run.Step(3);

        // First throws when nothing matches, so a missing log entry fails the test here.
        var logged = run.Logs.All.First(l => l.Type == LogType.Exception && l.Message.Contains("script time budget"));
        Assert.Contains($"script time budget of {Budget} ms exceeded in update of behaviour \"Spin\"", logged.Message);
        Assert.Contains("stack traceback:", logged.Message);
        Assert.Contains("[string \"LuaBehaviour\"]:1:", logged.Message);
        // called again on the next frames, and the other behaviour never missed one
        Assert.Equal(3L, LuaScripts.Env["spins"]);
        Assert.Equal(3L, LuaScripts.Env["frames"]);
        // A script error that was logged must not count as a crash of the game.
        Assert.Equal(string.Empty, GameStart.CrashInfo);
    }

    [Fact]
    public void Work_under_the_budget_is_untouched_however_much_of_it_there_is()
    {
        using var limits = new ScriptLimitsScope(timeBudgetMs: Budget);
        using var env = new LuaEnv();

        // The budget belongs to one DoString call, so fifty short calls may together take longer
        // than it allows.
        for (int i = 0; i < 50; i++)
            env.DoString("local n = 0 for i = 1, 20000 do n = n + i end total = n");

        // Each call starts its sum anew and overwrites total, so the value is that of one call:
        // 20000 * 20001 / 2 = 200010000.
        Assert.Equal(200010000L, env["total"]);
    }

    /// <summary>
    /// The rows reach the cap in different ways. 1 &lt;&lt; 30 asks for 1 GB at once, sixteen times
    /// the 64 MB allowed. The doubling string starts at one byte and would by itself fill 64 MB (1
    /// &lt;&lt; 26 bytes) after 26 doublings.
    /// </summary>
    public static TheoryData<string> Hogs => new()
    {
        "local s = string.rep('x', 1 << 30)",
        "local t = {} for i = 1, 1e9 do t[i] = string.rep('x', 4096) .. i end",
        "collectgarbage('stop') local t = {} for i = 1, 1e9 do t[i % 1000] = string.rep('y', 65536) .. i end",
        "local s = 'x' while true do s = s .. s end",
    };

    [Theory]
    [MemberData(nameof(Hogs))]
    public void An_allocation_past_the_memory_cap_is_a_script_error_and_the_state_serves_on(string hog)
    {
        using var limits = new ScriptLimitsScope(memoryLimitMb: 64);
        using var env = new LuaEnv();

        var error = Assert.Throws<LuaScriptException>(() => env.DoString(hog, "hog"));

        Assert.Contains("not enough memory", error.Message);
        Assert.Contains("chunk \"hog\"", error.Message);
        // The state may hold 1 MB more than the cap of 64 MB, which makes 68157440 bytes in total.
        Assert.True(env.MemoryUsed <= 64L * 1024 * 1024 + 1024 * 1024, $"{env.MemoryUsed} bytes held");
        env.Tick();
        // Compiling and running another chunk needs memory again, so this shows that the state can
        // still allocate after the refusal.
        Assert.Equal("ok", env.DoString("return ('o') .. 'k'")[0]);
    }

    [Fact]
    public void An_update_past_the_memory_cap_is_logged_naming_the_script_and_the_game_goes_on()
    {
        using var limits = new ScriptLimitsScope(memoryLimitMb: 64);
        using var run = new ShellRun(loadStartScene: false, crashEndpoint: "http://127.0.0.1:9");
        // hogs is raised before the allocation fails, so it counts the calls of update, not the
        // successful ones; 2 after two frames means that it was called again after the error.
        run.Scripts["Hog"] = "_G.hogs = 0 function update() _G.hogs = hogs + 1 local s = string.rep('x', 1 << 30) end";
        run.Scripts["Healthy"] = "_G.frames = 0 function update() _G.frames = frames + 1 end";
        new SceneObject("A").AddComponent<LuaBehaviour>().LuaFile = "Hog";
        new SceneObject("B").AddComponent<LuaBehaviour>().LuaFile = "Healthy";

        run.Step(2);

        var logged = run.Logs.All.First(l => l.Type == LogType.Exception && l.Message.Contains("not enough memory"));
        Assert.Contains("update of behaviour \"Hog\"", logged.Message);
        Assert.Equal(2L, LuaScripts.Env["hogs"]);
        Assert.Equal(2L, LuaScripts.Env["frames"]);
    }

    [Theory]
    [InlineData("collectgarbage('stop')")]
    [InlineData("collectgarbage('incremental', 1000, 10)")]
    [InlineData("collectgarbage('generational', 100, 1000)")]
    [InlineData("collectgarbage('setpause', 1000)")]
    public void The_scripts_cannot_switch_the_collector_off(string tweak)
    {
        using var env = new LuaEnv();
        // The tweak itself must pass without an error, since DoString would throw; it just may not
        // have its usual effect.
        env.DoString(tweak);

        // garbage made after the tweak is collected by the steps the collector still takes
        env.DoString("for i = 1, 200000 do local t = { i, tostring(i) } end");
        env.Tick();

        // In plain Lua this returns false after collectgarbage('stop'), so the first row depends
        // on the environment keeping the collector on.
        Assert.Equal(true, env.DoString("return collectgarbage('isrunning')")[0]);
        Assert.True(env.MemoryUsed < 32L * 1024 * 1024, $"{env.MemoryUsed} bytes held");
    }
}
