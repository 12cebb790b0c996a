using System.Linq.Expressions;
using System.Reflection;
using LuaState = KeraLua.Lua;

/// <summary>A compiled call of one overload: reads its arguments, calls, pushes the result; -1 when an argument does not match.</summary>
internal delegate int CompiledCall(LuaEnv env, LuaState state, object? target, int first);

/// <summary>
/// Compiles the overloads scripts call often into direct calls without reflection or boxing, for those
/// whose parameters are plain values or host objects. The table of visible members stays the only way
/// in: a compiled call is made only from a member the bridge found there.
/// </summary>
internal static class ScriptInvoker
{
    /// <summary>Calls through reflection before an overload is compiled: most members are called a few times only.</summary>
    public const int CallsBeforeCompiling = 8;

    private static readonly MethodInfo s_tryObject = typeof(ScriptFast).GetMethod(nameof(ScriptFast.TryObject))!;
    private static readonly MethodInfo s_pushAny = typeof(ScriptValues).GetMethod(nameof(ScriptValues.Push))!;

    private static readonly Dictionary<Type, string> s_readers = new()
    {
        [typeof(int)] = nameof(ScriptFast.TryInt32),
        [typeof(long)] = nameof(ScriptFast.TryInt64),
        [typeof(double)] = nameof(ScriptFast.TryDouble),
        [typeof(float)] = nameof(ScriptFast.TrySingle),
        [typeof(bool)] = nameof(ScriptFast.TryBoolean),
        [typeof(string)] = nameof(ScriptFast.TryString),
    };

    /// <summary>The compiled call, or null for an overload this cannot compile (it keeps the reflection path).</summary>
    public static CompiledCall? TryCompile(ScriptOverload overload)
    {
        var method = overload.Method;
        if (overload.ParamsArray is not null || overload.IsPath.Any(p => p) || overload.IsUrl.Any(u => u)
            || method.DeclaringType is not { } declaring || declaring.IsValueType && !method.IsStatic && method is not ConstructorInfo)
            return null;
        var env = Expression.Parameter(typeof(LuaEnv), "env");
        var state = Expression.Parameter(typeof(LuaState), "state");
        var target = Expression.Parameter(typeof(object), "target");
        var first = Expression.Parameter(typeof(int), "first");
        var mismatch = Expression.Label(typeof(int), "mismatch");
        var locals = new List<ParameterExpression>();
        var body = new List<Expression>();
        for (int i = 0; i < overload.Parameters.Length; i++)
        {
            var type = overload.Parameters[i].ParameterType;
            var local = Expression.Variable(type, overload.Parameters[i].Name);
            var index = Expression.Add(first, Expression.Constant(i));
            Expression read;
            if (s_readers.TryGetValue(type, out var reader))
                read = Expression.Call(typeof(ScriptFast).GetMethod(reader)!, state, index, local);
            else if (!type.IsValueType && type != typeof(object) && type != typeof(string) && ScriptSignature.IsVisibleClass(type) && !typeof(Delegate).IsAssignableFrom(type))
                read = Expression.Call(s_tryObject.MakeGenericMethod(type), env, state, index, local);
            else
                return null;
            locals.Add(local);
            body.Add(Expression.IfThen(Expression.Not(read), Expression.Return(mismatch, Expression.Constant(-1))));
        }
        Expression call = method switch
        {
            ConstructorInfo constructor => Expression.New(constructor, locals),
            MethodInfo { IsStatic: true } info => Expression.Call(info, locals),
            MethodInfo info => Expression.Call(Expression.Convert(target, declaring), info, locals),
            _ => throw new InvalidOperationException(),
        };
        body.Add(Push(env, state, call));
        body.Add(Expression.Label(mismatch, Expression.Constant(call.Type == typeof(void) ? 0 : 1)));
        var lambda = Expression.Lambda<CompiledCall>(Expression.Block(locals, body), env, state, target, first);
        return lambda.Compile();
    }

    private static Expression Push(ParameterExpression env, ParameterExpression state, Expression value)
    {
        var type = value.Type;
        if (type == typeof(void))
            return value;
        if (type == typeof(string))
            return Expression.Call(typeof(ScriptFast).GetMethod(nameof(ScriptFast.PushString))!, state, value);
        if (type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte))
            return Expression.Call(state, nameof(LuaState.PushInteger), null, Expression.Convert(value, typeof(long)));
        if (type == typeof(float) || type == typeof(double))
            return Expression.Call(state, nameof(LuaState.PushNumber), null, Expression.Convert(value, typeof(double)));
        if (type == typeof(bool))
            return Expression.Call(state, nameof(LuaState.PushBoolean), null, value);
        return Expression.Call(s_pushAny, env, state, Expression.Convert(value, typeof(object)));
    }
}
