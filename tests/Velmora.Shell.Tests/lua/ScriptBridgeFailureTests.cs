/*
 * Runs Lua snippets that fail where a script meets a host object, and checks that the failure
 * arrives both as a value from pcall and as a LuaScriptException. The table Failures feeds two
 * theories: one looks at the message, the other repeats the failure in a single Lua state. Both
 * get that state from Environment, which sets the globals the snippets rely on. The last test
 * covers calls that succeed, with the conversion of numbers and strings in both directions.
 */
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Lua;

/// <summary>Every failure inside the bridge is a script error with the Lua traceback, caught by pcall like any other; none ends the process.</summary>
public sealed class ScriptBridgeFailureTests
{
    // as many as made the process abort when a host exception unwound through the old bridge
    private const int Repeats = 20_000;

    /// <summary>
    /// A row holds the chunk name, the script and a part of the expected message. The script is run
    /// bare and also pasted into a function body, so it must stay on one line, and a return may
    /// only be its last statement.
    /// </summary>
    public static TheoryData<string, string, string> Failures => new()
    {
        { "generic method", "fixture:Make()", "Make is not a member of Velmora.Shell.Tests.Lua.BridgeFixture that scripts can reach" },
        { "generic method of the store", "luanet.import_type('SQLiteManager').ExecuteScalar()", "ExecuteScalar is not a static member of SQLiteManager that scripts can reach" },
        { "overload resolution", "fixture:Take({})", "no form of Velmora.Shell.Tests.Lua.BridgeFixture.Take takes (table)" },
        { "too many arguments", "fixture:Take(1, 2)", "no form of Velmora.Shell.Tests.Lua.BridgeFixture.Take takes (number, number)" },
        { "number out of range", "fixture:Count(1e300)", "no form of Velmora.Shell.Tests.Lua.BridgeFixture.Count takes (number)" },
        { "fraction for a whole number", "fixture:Count(1.5, 1)", "no form of Velmora.Shell.Tests.Lua.BridgeFixture.Count takes (number, number)" },
        { "conversion of a property", "local v = Vector2(1, 2) v.X = 'a'", "System.Numerics.Vector2.X takes System.Single, not string" },
        { "conversion of an argument", "Vector2('a', 'b')", "no form of System.Numerics.Vector2.new takes (string, string)" },
        { "host exception", "fixture:Throw()", "Velmora.Shell.Tests.Lua.BridgeFixture.Throw: InvalidOperationException: the host refused" },
        { "host exception of a constructor", "SceneObject('no player runs')", "Velmora.Engine.SceneObject(...): InvalidOperationException: No player is running" },
        { "method called without its object", "fixture.Take(3)", "Velmora.Shell.Tests.Lua.BridgeFixture.Take is a method of an object: call it as object:Take(...)" },
        { "member of an opaque value", "local hidden = fixture:Opaque() return hidden.Length", "Length: System.Text.StringBuilder is not visible to scripts" },
        { "read-only member", "Velmora_Time.frameCount = 3", "frameCount is not a static member of Velmora.Engine.Time that scripts can set" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_bridge_failure_is_a_script_error_that_pcall_catches(string kind, string script, string expected)
    {
        // The name resolves to the method at the end of this class, not to System.Environment.
        using var env = Environment();

        var caught = env.DoString($"local ok, e = pcall(function() {script} end) return ok, e", kind);

        Assert.Equal(false, caught[0]);
        // The cast is part of the check: the script must receive its error as a string, not as a
        // host object.
        Assert.Contains(expected, (string)caught[1]!);
        // The same state runs the script again without pcall, so this also shows that a caught
        // failure leaves the state usable.
        var uncaught = Assert.Throws<LuaScriptException>(() => env.DoString(script, kind));
        Assert.Contains(expected, uncaught.Message);
        Assert.Contains("stack traceback:", uncaught.Message);
        // The chunk is named after the row and has a single line, so the place reads, for example,
        // [string "host exception"]:1:.
        Assert.Contains($"[string \"{kind}\"]:1:", uncaught.Message);
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Many_bridge_failures_in_a_row_leave_the_process_running(string kind, string script, string expected)
    {
        using var env = Environment();

        // n grows only when pcall reports a failure, so one pass that succeeded would leave it
        // short of Repeats. The full collection at the end brings pending finalizers into the test
        // as well.
        var failed = env.DoString($"local n = 0 for i = 1, {Repeats} do if not pcall(function() {script} end) then n = n + 1 end end collectgarbage() return n", kind);

        // Lua integers arrive as long, and comparing the boxed value with an int would fail.
        Assert.Equal((long)Repeats, failed[0]);
        // The message is checked by the theory above; the parameter is here because both share the
        // rows of Failures.
        Assert.NotEmpty(expected);
    }

    [Fact]
    public void A_host_call_converts_its_arguments_and_result()
    {
        using var env = Environment();

        Assert.Equal("1.5:2", env.DoString("return luanet.import_type('Velmora.Shell.Tests.Lua.BridgeFixture').Join(1.5, 2)")[0]);
        // The Lua type of the argument picks the form of Take: a number comes back as a long, a
        // string as a string. The rows above show that a table fits no form.
        Assert.Equal(7L, env.DoString("return fixture:Take(7)")[0]);
        Assert.Equal("seven", env.DoString("return fixture:Take('seven')")[0]);
    }

    private static LuaEnv Environment()
    {
        var env = new LuaEnv();
        env["fixture"] = new BridgeFixture();
        // The snippets in Failures use these names without importing them, so renaming one here
        // would change which error they raise.
        env.DoString("SceneObject = luanet.import_type('Velmora.Engine.SceneObject') Image = luanet.import_type('Velmora.Engine.Image') Vector2 = luanet.import_type('System.Numerics.Vector2') Velmora_Time = luanet.import_type('Velmora.Engine.Time')");
        return env;
    }
}
