/// <summary>How script errors show in stack traces, so the crash reporter can leave them out.</summary>
public static class LuaScriptErrors
{
    /// <summary>
    /// The Lua host turns every script error into a host exception by throwing it from the method of
    /// this name, so that frame is in the trace of every error the scripts raised.
    /// </summary>
    public const string ConversionStepName = "LuaScriptErrors.ThrowHostError";
}
