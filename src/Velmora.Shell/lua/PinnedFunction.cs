using KeraLua;

/// <summary>
/// A script function the shell calls every frame, held in the registry by the shell's own reference so
/// a call is a registry read and a protected call, without NLua's conversions. Released on dispose.
/// </summary>
public sealed class PinnedFunction : IDisposable
{
    private readonly LuaEnv env;
    // registry slot of the function; 0 once released
    private int reference;

    internal PinnedFunction(LuaEnv env, int reference)
    {
        this.env = env;
        this.reference = reference;
    }

    /// <summary>The environment the function lives in.</summary>
    internal LuaEnv Owner => env;

    /// <summary>The function is still held (not disposed).</summary>
    internal bool IsHeld => reference != 0;

    /// <summary>Calls the function without arguments. Allocates nothing.</summary>
    public void Call() => env.CallReference(reference);

    public void Dispose()
    {
        if (reference == 0)
            return;
        env.Release(reference);
        reference = 0;
    }
}
