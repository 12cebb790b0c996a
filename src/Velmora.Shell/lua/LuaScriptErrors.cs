using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

/// <summary>How script errors become host errors, and how they show in stack traces so the crash reporter can leave them out.</summary>
public static class LuaScriptErrors
{
    /// <summary>
    /// The Lua host turns every script error into a host exception by throwing it from the method of
    /// this name, so that frame is in the trace of every error the scripts raised.
    /// </summary>
    public const string ConversionStepName = nameof(LuaScriptErrors) + "." + nameof(ThrowHostError);

    /// <summary>The host error of a script function that a table does not define.</summary>
    public const string NoSuchFunction = "no such function ";

    /// <summary>Throws the host error of a script error; <paramref name="message"/> carries the Lua traceback.</summary>
    // never inlined: the crash reporter looks for this frame by name
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static void ThrowHostError(string message) => throw new LuaScriptException(message, string.Empty);
}
