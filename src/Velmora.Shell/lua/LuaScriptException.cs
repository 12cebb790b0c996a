/// <summary>
/// A script error seen by the shell: raised by a script, by the bridge on the script's behalf, or by a
/// budget the script ran over. The message carries the Lua traceback when the error came through a call.
/// </summary>
public sealed class LuaScriptException : Exception
{
    public LuaScriptException(string message, string source = "")
        : base(message)
    {
        Source = source;
    }
}
