using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

/// <summary>Delegates that call a Lua function, made for host parameters of delegate type (a listener, a callback). One factory per delegate type.</summary>
internal static class ScriptDelegates
{
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> s_factories = new();
    private static readonly MethodInfo s_run = typeof(ScriptDelegates).GetMethod(nameof(Run), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo s_convert = typeof(ScriptDelegates).GetMethod(nameof(Convert), BindingFlags.NonPublic | BindingFlags.Static)!;

    public static Delegate Create(Type delegateType, LuaFunction function) => s_factories.GetOrAdd(delegateType, Build)(function);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        var arguments = Expression.NewArrayInit(typeof(object), parameters.Select(p => Expression.Convert(p, typeof(object))));
        Expression call = Expression.Call(s_run, function, arguments);
        var body = invoke.ReturnType == typeof(void)
            ? (Expression)Expression.Block(typeof(void), call)
            : Expression.Call(s_convert.MakeGenericMethod(invoke.ReturnType), call);
        var inner = Expression.Lambda(delegateType, body, parameters);
        return Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
    }

    private static object? Run(LuaFunction function, object?[] arguments)
    {
        var results = function.Call(arguments);
        return results.Length > 0 ? results[0] : null;
    }

    // Lua numbers arrive as long or double; a missing result is the type's default
    private static T Convert<T>(object? value) => value switch
    {
        null => default!,
        T typed => typed,
        IConvertible convertible => (T)convertible.ToType(Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"A Lua function returned {value.GetType().Name} where {typeof(T).Name} was expected."),
    };
}
