/*
 * Moves values between .NET and the Lua stack in both directions. Push chooses a Lua form from the
 * runtime type of a host value, while TryConvert starts from the Lua type, settles nil, nullable
 * and object targets first, and hands numbers, strings and tables to a helper each. The table
 * helper calls TryConvert again for every element, so nested sequences convert recursively under
 * the same strict or lenient rule. The class keeps no state of its own: host objects live in
 * env.Objects, and tables and functions are held through slots in the Lua registry.
 */
using System.Collections;
using System.Globalization;
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// How values cross between Lua and the host. Numbers, booleans and strings become each other's; enums
/// are integers; Lua tables and functions are <see cref="LuaTable"/> and <see cref="LuaFunction"/>;
/// everything else is a host object behind a handle (<see cref="ScriptObjects"/>). A <see cref="Type"/>
/// reaches a script only as the class of a listed type, never as itself.
/// </summary>
internal static class ScriptValues
{
    /// <summary>
    /// The specific cases must stay ahead of the default one, which would wrap a registry value or
    /// a Type in a handle like any other object.
    /// </summary>
    public static void Push(LuaEnv env, LuaState state, object? value)
    {
        switch (value)
        {
            case null:
                state.PushNil();
                break;
            case bool b:
                state.PushBoolean(b);
                break;
            case string s:
                state.PushString(s);
                break;
            case int i:
                state.PushInteger(i);
                break;
            case long l:
                state.PushInteger(l);
                break;
            case double d:
                state.PushNumber(d);
                break;
            case float f:
                state.PushNumber(f);
                break;
            case Enum e:
                state.PushInteger(System.Convert.ToInt64(e, CultureInfo.InvariantCulture));
                break;
            case byte or sbyte or short or ushort or uint:
                state.PushInteger(System.Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case ulong u:
                // Lua integers are signed 64-bit, so the bits are kept and the upper half turns
                // negative: ulong.MaxValue arrives as -1.
                state.PushInteger(unchecked((long)u));
                break;
            case decimal m:
                // A double holds about 15 to 17 significant digits, so a longer decimal loses its
                // tail here.
                state.PushNumber((double)m);
                break;
            case char c:
                state.PushString(c.ToString());
                break;
            // A registry number means something only in the environment that issued it. In another
            // one the same number could name an unrelated value, hence the identity check before
            // the lookup.
            case LuaRegistryValue reference when ReferenceEquals(reference.Env, env) && reference.Reference != 0:
                state.RawGetInteger(LuaRegistry.Index, reference.Reference);
                break;
            case LuaRegistryValue:
                // a value of another environment, or released
                state.PushNil();
                break;
            // Pushes the class wrapper, not the Type, which is why reading a handle back has to
            // unwrap ScriptClass.
            case Type type when ScriptApi.IsListed(type) || ScriptSignature.IsVisibleClass(type):
                env.Objects.Push(state, env.Objects.Class(type));
                break;
            case Type:
                state.PushNil();
                break;
            default:
                env.Objects.Push(state, value);
                break;
        }
    }

    /// <summary>The value at <paramref name="index"/> as the host sees it without a target type.</summary>
    public static object? ToObject(LuaEnv env, LuaState state, int index) => state.Type(index) switch
    {
        LuaType.Boolean => state.ToBoolean(index),
        LuaType.Number => state.IsInteger(index) ? (object)state.ToInteger(index) : state.ToNumber(index),
        LuaType.String => state.ToString(index, false),
        LuaType.Table => new LuaTable(env, Reference(state, index)),
        LuaType.Function => new LuaFunction(env, Reference(state, index)),
        LuaType.UserData => env.Objects.Get(state, index) is ScriptClass c ? c.Type : env.Objects.Get(state, index),
        _ => null,
    };

    /// <summary>
    /// The value at <paramref name="index"/> as a <paramref name="target"/>. Lenient matching also turns
    /// numbers into strings and cuts fractions off for integer targets, as a second pass after a strict one.
    /// </summary>
    public static bool TryConvert(LuaEnv env, LuaState state, int index, Type target, bool lenient, out object? value)
    {
        value = null;
        var kind = state.Type(index);
        // None is an index past the top of the stack, so an argument left out is treated like nil:
        // it succeeds with null for reference types and Nullable targets, and fails for int or
        // bool.
        if (kind is LuaType.Nil or LuaType.None)
            return !target.IsValueType || Nullable.GetUnderlyingType(target) is not null;
        // A boxed int? is just a boxed int, so converting to the underlying type is enough.
        if (Nullable.GetUnderlyingType(target) is { } underlying)
            target = underlying;
        if (target == typeof(object))
        {
            value = ToObject(env, state, index);
            return true;
        }
        switch (kind)
        {
            case LuaType.Boolean:
                // The value is set even when the target does not match, so callers must go by the
                // return value and not by a non-null result.
                value = state.ToBoolean(index);
                return target == typeof(bool);
            case LuaType.Number:
                return TryNumber(state, index, target, lenient, out value);
            case LuaType.String:
                return TryString(state, index, target, out value);
            case LuaType.Table:
                return TryTable(env, state, index, target, lenient, out value);
            // The target is tested before Reference runs, so a mismatch takes no registry slot.
            case LuaType.Function when target == typeof(LuaFunction):
                value = new LuaFunction(env, Reference(state, index));
                return true;
            case LuaType.Function when typeof(Delegate).IsAssignableFrom(target) && ScriptSignature.IsScriptDelegate(target):
                value = ScriptDelegates.Create(target, new LuaFunction(env, Reference(state, index)));
                return true;
            case LuaType.UserData:
                var held = env.Objects.Get(state, index);
                // A class handle satisfies only a parameter declared exactly as Type; it does not
                // count as an instance of the class it stands for.
                if (held is ScriptClass c)
                {
                    value = c.Type;
                    return target == typeof(Type);
                }
                value = held;
                return held is not null && target.IsInstanceOfType(held);
            default:
                return false;
        }
    }

    /// <summary>The Lua type name of the value at <paramref name="index"/>, with the host type of a host object.</summary>
    public static string Describe(LuaEnv env, LuaState state, int index) => state.Type(index) switch
    {
        LuaType.UserData when env.Objects.Get(state, index) is { } held => held is ScriptClass c ? "class " + ScriptApi.ScriptName(c.Type) : ScriptSignature.Name(held.GetType()),
        var kind => kind.ToString().ToLowerInvariant(),
    };

    private static bool TryNumber(LuaState state, int index, Type target, bool lenient, out object? value)
    {
        value = null;
        if (target == typeof(double) || target == typeof(float) || target == typeof(decimal))
        {
            // Both Lua number subtypes are accepted even in strict mode. An integer beyond 2^53
            // may be rounded on its way through double.
            double d = state.ToNumber(index);
            value = target == typeof(double) ? d : target == typeof(float) ? (float)d : (decimal)d;
            return true;
        }
        if (target == typeof(string))
        {
            // Refusing here in the strict pass lets a numeric target match before a string one is
            // considered.
            if (!lenient)
                return false;
            // Formatted from the number because lua_tolstring would turn the stack slot itself
            // into a string. Integer 3 and float 3.0 both give "3".
            value = state.IsInteger(index)
                ? state.ToInteger(index).ToString(CultureInfo.InvariantCulture)
                : state.ToNumber(index).ToString("R", CultureInfo.InvariantCulture);
            return true;
        }
        var integral = target.IsEnum ? Enum.GetUnderlyingType(target) : target;
        if (!IsInteger(integral) || !TryWhole(state, index, lenient, out long whole))
            return false;
        // Out-of-range numbers are refused, never wrapped, even in lenient mode: 300 for a byte
        // falls through to null. Each arm boxes its own exact type.
        object? number = Type.GetTypeCode(integral) switch
        {
            TypeCode.Int32 when whole is >= int.MinValue and <= int.MaxValue => (int)whole,
            TypeCode.Int64 => whole,
            TypeCode.Int16 when whole is >= short.MinValue and <= short.MaxValue => (short)whole,
            TypeCode.Byte when whole is >= byte.MinValue and <= byte.MaxValue => (byte)whole,
            TypeCode.SByte when whole is >= sbyte.MinValue and <= sbyte.MaxValue => (sbyte)whole,
            TypeCode.UInt16 when whole is >= ushort.MinValue and <= ushort.MaxValue => (ushort)whole,
            TypeCode.UInt32 when whole is >= uint.MinValue and <= uint.MaxValue => (uint)whole,
            TypeCode.UInt64 when whole >= 0 => (ulong)whole,
            _ => null,
        };
        if (number is null)
            return false;
        // Enum.ToObject does not check that the number names a member, so undefined values and
        // flag combinations pass.
        value = target.IsEnum ? Enum.ToObject(target, number) : number;
        return true;
    }

    /// <summary>A Lua number as a whole number: an integer, or a float without a fraction (lenient: the fraction cut off).</summary>
    public static bool TryWhole(LuaState state, int index, bool lenient, out long whole)
    {
        whole = 0;
        if (state.Type(index) != LuaType.Number)
            return false;
        // Read directly, since a detour through double would lose digits above 2^53.
        if (state.IsInteger(index))
        {
            whole = state.ToInteger(index);
            return true;
        }
        double d = state.ToNumber(index);
        // The upper bound is 2^63, the first double too large for long; long.MaxValue itself
        // rounds up to it, so the test must be >=. NaN needs its own test because it fails both
        // range comparisons. Strict mode refuses 2.5, while lenient mode cuts toward zero: 2.7
        // gives 2 and -2.7 gives -2.
        if (double.IsNaN(d) || d < long.MinValue || d >= 9.2233720368547758E18 || (!lenient && Math.Floor(d) != d))
            return false;
        whole = (long)d;
        return true;
    }

    /// <summary>
    /// char and bool are left out, so a Lua number never converts to either. Enums pass because the
    /// caller substitutes their underlying type first.
    /// </summary>
    private static bool IsInteger(Type type) => type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(sbyte) || type == typeof(ushort) || type == typeof(uint) || type == typeof(ulong);

    /// <summary>
    /// Takes no lenient flag: text is not parsed into a number in either pass.
    /// </summary>
    private static bool TryString(LuaState state, int index, Type target, out object? value)
    {
        value = null;
        if (target == typeof(string))
        {
            value = state.ToString(index, false);
            return true;
        }
        if (target == typeof(byte[]))
        {
            // Takes the raw bytes without decoding, so binary data that is not valid text
            // survives.
            value = state.ToBuffer(index, false);
            return true;
        }
        if (target == typeof(char))
        {
            // Length counts UTF-16 units, so an empty string fails, and so does a character that
            // needs a surrogate pair.
            var text = state.ToString(index, false);
            value = text.Length == 1 ? text[0] : null;
            return value is not null;
        }
        return false;
    }

    // a sequence for an array or list parameter; a table for a LuaTable one
    private static bool TryTable(LuaEnv env, LuaState state, int index, Type target, bool lenient, out object? value)
    {
        value = null;
        if (target == typeof(LuaTable))
        {
            value = new LuaTable(env, Reference(state, index));
            return true;
        }
        // For a generic interface the first type argument is only a guess at the element type.
        // IDictionary<string, int> is tried as a list of strings and then refused by the final
        // instance check.
        var element = target.IsArray ? target.GetElementType()
            : target.IsConstructedGenericType && target.GetGenericTypeDefinition() == typeof(List<>) || target.IsInterface && target.IsConstructedGenericType ? target.GetGenericArguments()[0]
            : null;
        if (element is null)
            return false;
        // The raw length ignores a __len metamethod, and keys outside 1 to count are not read. An
        // empty table gives an empty sequence.
        int count = (int)state.RawLen(index);
        var items = Array.CreateInstance(element, count);
        // Each element is pushed on top of the stack, after which a relative index such as -1
        // would name the element instead of the table.
        int absolute = state.AbsIndex(index);
        for (int i = 0; i < count; i++)
        {
            state.RawGetInteger(absolute, i + 1);
            bool ok = TryConvert(env, state, -1, element, lenient, out var item);
            // Popped before the result is examined, so a failed element also leaves the stack at
            // its former height.
            state.Pop(1);
            if (!ok)
                return false;
            items.SetValue(item, i);
        }
        // Arrays implement interfaces such as IEnumerable<T> and IList<T>, so those targets
        // receive a fixed-size array; a List<T> target goes on to the copy below.
        if (target.IsArray || target.IsAssignableFrom(items.GetType()))
        {
            value = items;
            return true;
        }
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        foreach (var item in items)
            list.Add(item);
        value = list;
        return target.IsInstanceOfType(list);
    }

    /// <summary>
    /// Ref pops the value it stores, so a copy is pushed first and the caller's stack stays
    /// unchanged. Every call takes a new slot, which keeps the value from Lua's collector until it
    /// is released.
    /// </summary>
    private static int Reference(LuaState state, int index)
    {
        state.PushCopy(index);
        return state.Ref(LuaRegistry.Index);
    }
}
