
/*
 * Tests LuaEnv on its own, without a shell run: how errors cross into the host, how strings are
 * converted, and what state a call leaves behind. Each test creates its own environment, so no Lua
 * globals are shared between them. Scripts reach host code through values stored by name, such as
 * a Thrower or a delegate, and host code reaches a script table through an interface such as
 * ITickTable.
 */
namespace Velmora.Shell.Tests.Lua;

/// <summary>A script table with a per-frame operation and one the scripts never define.</summary>
public interface ITickTable
{
    void Update();

    /// <summary>
    /// Asking for the table succeeds without this function; only calling it raises an error.
    /// </summary>
    void Missing();
}

public sealed class LuaEnvTests
{
    /// <summary>A host object whose method throws, to raise a host exception under a script call.</summary>
    public sealed class Thrower
    {
        public void Throw() => throw new InvalidOperationException("the host refused");
    }

    /// <summary>
    /// Each row is a script and the pieces its error message must contain. The rows cover an error
    /// of Lua itself, one raised by error with a string and with a table, a host exception, and a
    /// call to a function that an interface's table lacks.
    /// </summary>
    public static TheoryData<string, string[]> ScriptErrors => new()
    {
        { "local unit = nil\nreturn unit.hp", ["[string \"test\"]:2: attempt to index a nil value (local 'unit')", "stack traceback:"] },
        { "local function inner() error('bad march') end\nlocal function outer() inner() end\nouter()",
            ["[string \"test\"]:1: bad march", "'inner'", "'outer'", "in main chunk"] },
        { "error({ code = 7 })", ["table: "] },
        { "thrower:Throw()", ["InvalidOperationException: the host refused", "in method 'Throw'"] },
        { "local function relay() probe:PopImageTouchText(1, 2, 3) end\nrelay()", ["no such function PopImageTouchText", "in method 'PopImageTouchText'", "in local 'relay'"] },
    };

    [Theory]
    [MemberData(nameof(ScriptErrors))]
    public void A_script_error_reaches_the_caller_as_a_host_error_with_the_Lua_traceback(string script, string[] expected)
    {
        using var env = new LuaEnv();
        env["thrower"] = new Thrower();
        env.DoString("Empty = {}", "setup");
        // An interface over an empty table, so that the call to PopImageTouchText finds no
        // function and fails inside a host method.
        env["probe"] = env.GetTable<UIExtendMgr>("Empty");

        var error = Assert.Throws<LuaScriptException>(() => env.DoString(script, "test"));

        foreach (var text in expected)
            Assert.Contains(text, error.Message);
        Assert.Contains(LuaScriptErrors.ConversionStepName, error.StackTrace);
    }

    [Fact]
    public void A_syntax_error_is_a_host_error_naming_the_chunk()
    {
        using var env = new LuaEnv();

        var error = Assert.Throws<LuaScriptException>(() => env.DoString("local x = = 1", "chunk"));

        Assert.Equal("[string \"chunk\"]:1: unexpected symbol near '='", error.Message);
    }

    [Fact]
    public void The_stack_is_balanced_after_calls_that_succeed_and_calls_that_fail()
    {
        using var env = new LuaEnv();
        env.DoString("ok = function() return 1, 2, 3 end bad = function() error('x') end T = { Update = function(self) end }", "setup");
        var ok = (LuaFunction)env["ok"]!;
        var bad = (LuaFunction)env["bad"]!;
        var table = env.GetTable<ITickTable>("T")!;
        // Taken after the functions and the table are fetched, so the comparison at the end covers
        // only the calls in between. A value left on the Lua stack by any of them, the failing
        // ones included, would raise the final count.
        int top = env.State.GetTop();

        env.Call(ok);
        env.Call(ok, [1, "a"]);
        table.Update();
        Assert.ThrowsAny<LuaScriptException>(() => env.Call(bad));
        Assert.ThrowsAny<LuaScriptException>(() => env.Call(bad, [1]));
        Assert.ThrowsAny<LuaScriptException>(() => env.DoString("error('y')", "chunk"));
        Assert.ThrowsAny<LuaScriptException>(() => table.Missing());

        Assert.Equal(top, env.State.GetTop());
    }

    [Fact]
    public void Strings_cross_in_both_directions_as_UTF_8()
    {
        using var env = new LuaEnv();
        env["name"] = "加载AssetBundle成功";

        env.DoString("bytes = #name upper = name .. '！'", "chunk");

        // Lua's # counts bytes: six Chinese characters take 3 bytes each in UTF-8 and AssetBundle
        // takes 11, but two of the six stand before it and two after, so only four count: 4 * 3 +
        // 11 = 23.
        Assert.Equal(23L, Convert.ToInt64(env["bytes"]));
        Assert.Equal("加载AssetBundle成功！", env["upper"]);
    }

    [Fact]
    public void Every_call_holds_the_environment_lock()
    {
        using var env = new LuaEnv();
        bool? heldInside = null;
        // The delegate runs on the calling thread in the middle of DoString, the one moment at
        // which the held lock can be observed.
        env["probe"] = (Action)(() => heldInside = env.Gate.IsHeldByCurrentThread);

        env.DoString("probe()", "chunk");

        Assert.True(heldInside);
        Assert.False(env.Gate.IsHeldByCurrentThread);
    }

    [Fact]
    public void A_disposed_environment_refuses_calls()
    {
        var env = new LuaEnv();
        env.DoString("f = function() end", "chunk");
        var f = (LuaFunction)env["f"]!;
        env.Dispose();

        Assert.Throws<ObjectDisposedException>(() => env.Call(f));
        // A second Dispose must pass without an exception.
        env.Dispose();
    }
}
