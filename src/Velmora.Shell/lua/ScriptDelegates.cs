using System.Collections.Concurrent;
using System.Reflection;

/// <summary>Delegates that call a Lua function, made for host parameters of delegate type: a <see cref="LuaCallback"/> method bound to the delegate's type.</summary>
internal static class ScriptDelegates
{
    private static readonly ConcurrentDictionary<Type, MethodInfo> s_methods = new();

    public static Delegate Create(Type delegateType, LuaFunction function) =>
        Delegate.CreateDelegate(delegateType, new LuaCallback(function), s_methods.GetOrAdd(delegateType, MethodFor));

    /// <summary>True when a delegate of that type can be made: not more than <see cref="LuaCallback.MaxParameters"/> parameters, none by reference.</summary>
    public static bool Fits(MethodInfo invoke) =>
        invoke.GetParameters().Length <= LuaCallback.MaxParameters && invoke.GetParameters().All(p => !p.ParameterType.IsByRef) && !invoke.ReturnType.IsByRef;

    private static MethodInfo MethodFor(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var types = invoke.GetParameters().Select(p => p.ParameterType).ToList();
        bool returns = invoke.ReturnType != typeof(void);
        if (returns)
            types.Add(invoke.ReturnType);
        var method = typeof(LuaCallback).GetMethods()
            .Single(m => m.Name == (returns ? nameof(LuaCallback.Func) : nameof(LuaCallback.Action)) && m.GetGenericArguments().Length == types.Count);
        return types.Count == 0 ? method : method.MakeGenericMethod([.. types]);
    }
}
