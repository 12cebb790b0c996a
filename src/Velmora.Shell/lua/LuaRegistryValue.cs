/// <summary>
/// A Lua value the shell holds on to (a table or a function), kept alive by a registry reference of its
/// environment until it is disposed or collected. A collected one is released on the main thread later.
/// </summary>
public abstract class LuaRegistryValue : IDisposable
{
    private protected LuaRegistryValue(LuaEnv env, int reference)
    {
        Env = env;
        Reference = reference;
    }

    internal LuaEnv Env { get; }

    internal int Reference { get; private set; }

    public void Dispose()
    {
        if (Reference == 0)
            return;
        Env.Release(Reference);
        Reference = 0;
        GC.SuppressFinalize(this);
    }

    ~LuaRegistryValue()
    {
        if (Reference != 0)
            Env.ReleaseLater(Reference);
    }
}
