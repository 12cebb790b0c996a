using System.Globalization;

/// <summary>
/// The target of a delegate made from a Lua function for a host parameter (a listener, a callback): each
/// method calls the function with the delegate's arguments and converts its first result.
/// </summary>
public sealed class LuaCallback(LuaFunction function)
{
    /// <summary>Delegates with more parameters than this are not made from Lua functions.</summary>
    public const int MaxParameters = 4;

    public LuaFunction Function { get; } = function;

    public void Action() => Run();

    public void Action<T1>(T1 a1) => Run(a1);

    public void Action<T1, T2>(T1 a1, T2 a2) => Run(a1, a2);

    public void Action<T1, T2, T3>(T1 a1, T2 a2, T3 a3) => Run(a1, a2, a3);

    public void Action<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4) => Run(a1, a2, a3, a4);

    public TResult Func<TResult>() => Convert<TResult>(Run());

    public TResult Func<T1, TResult>(T1 a1) => Convert<TResult>(Run(a1));

    public TResult Func<T1, T2, TResult>(T1 a1, T2 a2) => Convert<TResult>(Run(a1, a2));

    public TResult Func<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3) => Convert<TResult>(Run(a1, a2, a3));

    public TResult Func<T1, T2, T3, T4, TResult>(T1 a1, T2 a2, T3 a3, T4 a4) => Convert<TResult>(Run(a1, a2, a3, a4));

    private object? Run(params object?[] arguments)
    {
        var results = Function.Call(arguments);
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
