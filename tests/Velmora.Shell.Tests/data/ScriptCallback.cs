
namespace Velmora.Shell.Tests.Data;

/// <summary>A Lua function of one argument, made in the shared environment, that counts its calls and keeps its last argument.</summary>
internal sealed class ScriptCallback
{
    private static int s_next;
    private readonly string _name = "answer" + Interlocked.Increment(ref s_next);

    public ScriptCallback()
    {
        LuaBehaviour.luaEnv.DoString($"{_name}_calls = 0 function {_name}(result) {_name}_calls = {_name}_calls + 1 {_name}_result = result end", "test");
        Function = (LuaFunction)LuaBehaviour.luaEnv[_name]!;
    }

    public LuaFunction Function { get; }

    public long Calls => Convert.ToInt64(LuaBehaviour.luaEnv[_name + "_calls"]);

    /// <summary>The argument of the last call, as it came back from Lua.</summary>
    public object? Result => LuaBehaviour.luaEnv[_name + "_result"];
}
