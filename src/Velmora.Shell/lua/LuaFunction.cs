/// <summary>A Lua function held by the shell, called under the environment's lock and budget.</summary>
public sealed class LuaFunction : LuaRegistryValue
{
    internal LuaFunction(LuaEnv env, int reference)
        : base(env, reference)
    {
    }

    /// <summary>Calls the function; its results, converted for the shell.</summary>
    public object?[] Call(params object?[] args) => Env.CallAll(this, args);
}
