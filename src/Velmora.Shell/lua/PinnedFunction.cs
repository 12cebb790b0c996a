/// <summary>
/// A script function the shell calls every frame, held in the registry by the shell's own reference so
/// a call is a registry read and a protected call, with no conversions. Released on dispose.
/// </summary>
public sealed class PinnedFunction : IDisposable
{
    private readonly LuaEnv env;
    private readonly string name;
    // registry slot of the function; 0 once released
    private int reference;

    internal PinnedFunction(LuaEnv env, int reference, string name)
    {
        this.env = env;
        this.reference = reference;
        this.name = name;
    }

    /// <summary>Calls the function without arguments. Allocates nothing.</summary>
    public void Call() => env.CallReference(reference, name);

    public void Dispose()
    {
        if (reference == 0)
            return;
        env.Release(reference);
        reference = 0;
    }
}
