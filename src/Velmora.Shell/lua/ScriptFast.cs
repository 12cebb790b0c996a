/*
 * Supplies the unboxed argument reads and string push that ScriptInvoker looks up by name and
 * builds into its compiled calls. Such a call runs one read per parameter, in order, and returns
 * -1 at the first false, before the host method runs. The reads leave the Lua stack as it was, so
 * a mismatch needs no undoing.
 */
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// Reads of plain arguments and pushes of plain results for the compiled calls (<see cref="ScriptInvoker"/>),
/// with no boxing. Each read accepts exactly what the bridge's strict matching accepts.
/// </summary>
internal static class ScriptFast
{
    public static bool TryInt32(LuaState state, int index, out int value)
    {
        value = 0;
        // 2147483648 passes TryInt64 but fails here instead of wrapping to a negative int.
        if (!TryInt64(state, index, out long whole) || whole < int.MinValue || whole > int.MaxValue)
            return false;
        value = (int)whole;
        return true;
    }

    /// <summary>An integer, or a float without a fraction (Lua's own conversion); never a string.</summary>
    public static bool TryInt64(LuaState state, int index, out long value)
    {
        var thread = state.Handle;
        value = 0;
        // Lua's conversion would also turn the string "10" into 10, so the type is checked first;
        // 3.0 then reads as 3, and 3.5 clears isInteger.
        if (LuaNative.Type(thread, index) != LuaNative.TypeNumber)
            return false;
        value = LuaNative.ToIntegerX(thread, index, out int isInteger);
        return isInteger != 0;
    }

    public static bool TryDouble(LuaState state, int index, out double value)
    {
        var thread = state.Handle;
        bool ok = LuaNative.Type(thread, index) == LuaNative.TypeNumber;
        value = ok ? LuaNative.ToNumberX(thread, index, IntPtr.Zero) : 0;
        return ok;
    }

    public static bool TrySingle(LuaState state, int index, out float value)
    {
        bool ok = TryDouble(state, index, out double d);
        value = (float)d;
        return ok;
    }

    public static bool TryBoolean(LuaState state, int index, out bool value)
    {
        // ToBoolean takes any value and counts 0 as true, so only the type check keeps numbers
        // out.
        bool ok = state.Type(index) == LuaType.Boolean;
        value = ok && state.ToBoolean(index);
        return ok;
    }

    public static bool TryString(LuaState state, int index, out string? value)
    {
        var kind = state.Type(index);
        // Nil or a missing argument gives null and matches; a number does not, though Lua could
        // convert it.
        value = kind == LuaType.String ? state.ToString(index, false) : null;
        return kind is LuaType.String or LuaType.Nil or LuaType.None;
    }

    public static bool TryObject<T>(LuaEnv env, LuaState state, int index, out T? value) where T : class
    {
        var kind = state.Type(index);
        value = kind == LuaType.UserData ? env.Objects.Get(state, index) as T : null;
        // Null from a userdata means its object is not a T and fails; null from nil is a valid
        // argument.
        return kind is LuaType.Nil or LuaType.None || value is not null;
    }

    public static void PushString(LuaState state, string? value)
    {
        if (value is null)
            state.PushNil();
        else
            state.PushString(value);
    }
}
