using System.Collections.Frozen;
using System.Reflection;

/// <summary>
/// Which types may appear in a visible member's signature. Plain values (numbers, booleans, strings,
/// enums of the game), the listed types and their subclasses, Lua tables and functions, delegates of
/// such types (made from Lua functions), arrays and lists of them, and <see cref="Type"/> as a
/// parameter only (scripts hand over an imported class for it). Nothing of reflection, processes,
/// files or sockets is among them, so a member that would hand one out is not visible at all.
/// </summary>
internal static class ScriptSignature
{
    private static readonly FrozenSet<Type> s_values = new[]
    {
        typeof(bool), typeof(string), typeof(char), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(decimal), typeof(object), typeof(LuaTable), typeof(LuaFunction),
    }.ToFrozenSet();

    private static readonly FrozenSet<Type> s_lists = new[]
    {
        typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>),
    }.ToFrozenSet();

    private static readonly Assembly[] s_gameAssemblies = [typeof(Velmora.Engine.SceneObject).Assembly, typeof(ScriptApi).Assembly];

    /// <summary>True when a value of <paramref name="type"/> may be handed to a script or taken from one.</summary>
    public static bool CanCross(Type type, bool asParameter)
    {
        if (type.IsByRef || type.IsPointer)
            return false;
        // a type parameter of a listed generic class (described open); a generic method's never binds
        if (type.IsGenericParameter)
            return type.DeclaringMethod is null;
        if (s_values.Contains(type))
            return true;
        if (type == typeof(Type))
            return asParameter;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return CanCross(underlying, asParameter);
        if (type.IsEnum)
            return s_gameAssemblies.Contains(type.Assembly) || ScriptApi.IsListed(type);
        if (type.IsArray)
            return type.GetArrayRank() == 1 && CanCross(type.GetElementType()!, asParameter);
        if (type.IsConstructedGenericType && s_lists.Contains(type.GetGenericTypeDefinition()))
            return CanCross(type.GetGenericArguments()[0], asParameter);
        if (typeof(Delegate).IsAssignableFrom(type))
            return asParameter && IsScriptDelegate(type);
        return IsVisibleClass(type);
    }

    /// <summary>A listed type, or a class whose nearest listed base makes it visible.</summary>
    public static bool IsVisibleClass(Type type)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (ScriptApi.IsListed(t))
                return true;
        }
        return type.GetInterfaces().Any(ScriptApi.IsListed);
    }

    /// <summary>A delegate a Lua function can stand in for: every parameter and the result cross.</summary>
    public static bool IsScriptDelegate(Type type)
    {
        if (type == typeof(Delegate) || type == typeof(MulticastDelegate))
            return false;
        var invoke = type.GetMethod("Invoke");
        if (invoke is null || !ScriptDelegates.Fits(invoke))
            return false;
        return (invoke.ReturnType == typeof(void) || CanCross(invoke.ReturnType, asParameter: true))
            && invoke.GetParameters().All(p => !p.ParameterType.IsByRef && CanCross(p.ParameterType, asParameter: false));
    }

    /// <summary>The readable name of a type in the API's text.</summary>
    public static string Name(Type type)
    {
        if (type == typeof(void))
            return "void";
        if (type.IsArray)
            return Name(type.GetElementType()!) + "[]";
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return Name(underlying) + "?";
        if (type.IsConstructedGenericType)
            return ScriptApi.ScriptName(type) + "<" + string.Join(", ", type.GetGenericArguments().Select(Name)) + ">";
        return ScriptApi.ScriptName(type);
    }
}
