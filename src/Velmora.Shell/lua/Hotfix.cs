using System.Globalization;
using System.Reflection;

/// <summary>
/// The script override slots. A class that scripts may override keeps one public static
/// <see cref="LuaFunction"/> field per operation (<c>__Hotfix0_Name</c>, <c>__Hotfix1_Name</c> for a second
/// overload, <c>_c__Hotfix0_ctor</c>) and starts the operation with one line:
/// <code>if (Hotfix.TryInvoke(__Hotfix0_Post, this, url, content)) return;</code>
/// or, when it returns a value, <c>if (Hotfix.TryInvoke(__Hotfix0_Get, out int r, this, id)) return r;</c>.
/// Instance operations pass the object first. A constructor ends with <c>Hotfix.TryInvoke(_c__Hotfix0_ctor, this);</c>.
/// An empty slot costs one null test; arguments are boxed only for a filled one.
/// </summary>
public static class Hotfix
{
    private const string SlotPrefix = "__Hotfix";
    private const string ConstructorSlotPrefix = "_c__Hotfix";

    // every slot of the shell, found once, so a replaced environment can take its functions back
    private static FieldInfo[]? s_slots;

    public static bool TryInvoke(LuaFunction? slot) => slot is not null && Run(slot, []);

    public static bool TryInvoke<T1>(LuaFunction? slot, T1 a1) => slot is not null && Run(slot, [a1]);

    public static bool TryInvoke<T1, T2>(LuaFunction? slot, T1 a1, T2 a2) => slot is not null && Run(slot, [a1, a2]);

    public static bool TryInvoke<T1, T2, T3>(LuaFunction? slot, T1 a1, T2 a2, T3 a3) => slot is not null && Run(slot, [a1, a2, a3]);

    public static bool TryInvoke<T1, T2, T3, T4>(LuaFunction? slot, T1 a1, T2 a2, T3 a3, T4 a4) => slot is not null && Run(slot, [a1, a2, a3, a4]);

    public static bool TryInvoke<T1, T2, T3, T4, T5>(LuaFunction? slot, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) =>
        slot is not null && Run(slot, [a1, a2, a3, a4, a5]);

    public static bool TryInvoke<T1, T2, T3, T4, T5, T6>(LuaFunction? slot, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) =>
        slot is not null && Run(slot, [a1, a2, a3, a4, a5, a6]);

    public static bool TryInvoke<TResult>(LuaFunction? slot, out TResult result) => Get(slot, out result, []);

    public static bool TryInvoke<TResult, T1>(LuaFunction? slot, out TResult result, T1 a1) => Get(slot, out result, slot is null ? [] : [a1]);

    public static bool TryInvoke<TResult, T1, T2>(LuaFunction? slot, out TResult result, T1 a1, T2 a2) =>
        Get(slot, out result, slot is null ? [] : [a1, a2]);

    public static bool TryInvoke<TResult, T1, T2, T3>(LuaFunction? slot, out TResult result, T1 a1, T2 a2, T3 a3) =>
        Get(slot, out result, slot is null ? [] : [a1, a2, a3]);

    public static bool TryInvoke<TResult, T1, T2, T3, T4>(LuaFunction? slot, out TResult result, T1 a1, T2 a2, T3 a3, T4 a4) =>
        Get(slot, out result, slot is null ? [] : [a1, a2, a3, a4]);

    public static bool TryInvoke<TResult, T1, T2, T3, T4, T5>(LuaFunction? slot, out TResult result, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5) =>
        Get(slot, out result, slot is null ? [] : [a1, a2, a3, a4, a5]);

    public static bool TryInvoke<TResult, T1, T2, T3, T4, T5, T6>(LuaFunction? slot, out TResult result, T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6) =>
        Get(slot, out result, slot is null ? [] : [a1, a2, a3, a4, a5, a6]);

    /// <summary>Empties every slot of the shell: their functions die with the environment that made them.</summary>
    public static void ClearSlots()
    {
        s_slots ??= typeof(Hotfix).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Static))
            .Where(f => f.FieldType == typeof(LuaFunction) && (f.Name.StartsWith(SlotPrefix, StringComparison.Ordinal) || f.Name.StartsWith(ConstructorSlotPrefix, StringComparison.Ordinal)))
            .ToArray();
        foreach (var slot in s_slots)
            slot.SetValue(null, null);
    }

    private static bool Run(LuaFunction slot, ReadOnlySpan<object?> args)
    {
        LuaBehaviour.luaEnv.Call(slot, args);
        return true;
    }

    private static bool Get<TResult>(LuaFunction? slot, out TResult result, ReadOnlySpan<object?> args)
    {
        if (slot is null)
        {
            result = default!;
            return false;
        }
        result = Convert<TResult>(LuaBehaviour.luaEnv.Call(slot, args));
        return true;
    }

    // Lua numbers arrive as long or double; a missing result is the type's default
    private static TResult Convert<TResult>(object? value) => value switch
    {
        null => default!,
        TResult typed => typed,
        IConvertible convertible => (TResult)convertible.ToType(Nullable.GetUnderlyingType(typeof(TResult)) ?? typeof(TResult), CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"An override returned {value.GetType().Name} where {typeof(TResult).Name} was expected."),
    };
}
