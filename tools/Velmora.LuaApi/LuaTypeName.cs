using System.Collections.Frozen;

namespace Velmora.LuaApi;

/// <summary>
/// How a host type reads in the definitions: the Lua type a value of it is on the script's side. Numbers,
/// strings and booleans are Lua's own; enums are integers; Lua tables and functions are <c>table</c> and
/// <c>function</c>; delegates are the functions scripts hand over; arrays and lists are sequences going in
/// and host lists coming out (indexed from 0); host objects are their class, or their nearest listed base.
/// </summary>
public static class LuaTypeName
{
    /// <summary>The class of the host lists scripts are handed (arrays and lists): elements from index 0.</summary>
    public const string HostList = "HostList";

    private static readonly FrozenDictionary<Type, string> s_plain = new Dictionary<Type, string>
    {
        [typeof(bool)] = "boolean",
        [typeof(string)] = "string",
        [typeof(char)] = "string",
        [typeof(byte)] = "integer",
        [typeof(sbyte)] = "integer",
        [typeof(short)] = "integer",
        [typeof(ushort)] = "integer",
        [typeof(int)] = "integer",
        [typeof(uint)] = "integer",
        [typeof(long)] = "integer",
        [typeof(ulong)] = "integer",
        [typeof(float)] = "number",
        [typeof(double)] = "number",
        [typeof(decimal)] = "number",
        [typeof(object)] = "any",
        [typeof(LuaTable)] = "table",
        [typeof(LuaFunction)] = "function",
        // scripts hand over a class from luanet.import_type for a type
        [typeof(Type)] = "any",
    }.ToFrozenDictionary();

    /// <summary>The Lua type of <paramref name="type"/>: as a parameter (what a script may pass) or as a value it reads.</summary>
    public static string Of(Type type, bool asParameter)
    {
        if (type.IsGenericParameter)
            return type.Name;
        if (s_plain.TryGetValue(type, out var plain))
            return plain;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
            return Of(underlying, asParameter) + "?";
        if (type.IsEnum)
            return "integer";
        if (type == typeof(byte[]))
            return asParameter ? "string|integer[]" : HostList + "<integer>";
        if (ElementOf(type) is { } element)
            return asParameter ? Of(element, asParameter) + "[]" : $"{HostList}<{Of(element, asParameter)}>";
        if (typeof(Delegate).IsAssignableFrom(type))
            return Function(type);
        if (type.IsInterface && !ScriptApi.IsListed(type))
            return ClassName(type);
        return ClassName(NearestListed(type) ?? type);
    }

    /// <summary>The class name of a listed type: its script name with nested types joined by "." (the definitions' names allow no "+").</summary>
    public static string ClassName(Type type)
    {
        var name = ScriptApi.ScriptName(type).Replace('+', '.');
        if (type.IsGenericTypeDefinition)
            return name + "<" + string.Join(", ", type.GetGenericArguments().Select(a => a.Name)) + ">";
        if (type.IsConstructedGenericType)
            return name + "<" + string.Join(", ", type.GetGenericArguments().Select(a => Of(a, asParameter: false))) + ">";
        return name;
    }

    /// <summary>A Lua identifier for the table that carries a class's functions in the definitions.</summary>
    public static string TableName(Type type) => new(ScriptApi.ScriptName(type).Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray());

    /// <summary>The nearest listed type in <paramref name="type"/>'s chain of bases, itself included.</summary>
    public static Type? NearestListed(Type type)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            if (ScriptApi.IsListed(t))
                return t;
        }
        return type.GetInterfaces().FirstOrDefault(ScriptApi.IsListed);
    }

    private static readonly FrozenSet<Type> s_lists = new[]
    {
        typeof(List<>), typeof(IList<>), typeof(IReadOnlyList<>), typeof(ICollection<>), typeof(IReadOnlyCollection<>), typeof(IEnumerable<>),
    }.ToFrozenSet();

    private static Type? ElementOf(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsConstructedGenericType && s_lists.Contains(type.GetGenericTypeDefinition()) ? type.GetGenericArguments()[0]
        : null;

    // a delegate is what a Lua function stands in for: its parameters are what the host gives it
    private static string Function(Type type)
    {
        var invoke = type.GetMethod("Invoke");
        if (invoke is null)
            return "function";
        var parameters = string.Join(", ", invoke.GetParameters().Select(p => $"{LuaNames.Parameter(p.Name)}: {Of(p.ParameterType, asParameter: false)}"));
        return invoke.ReturnType == typeof(void)
            ? $"fun({parameters})"
            : $"fun({parameters}): {Of(invoke.ReturnType, asParameter: true)}";
    }
}
