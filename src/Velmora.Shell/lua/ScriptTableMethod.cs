using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// One operation of a script table, called as a method (the table first). The function is looked up
/// on every call, so scripts may replace it; a table without it raises "no such function" + the name.
/// Numbers, booleans and no arguments go through the C API without allocating.
/// </summary>
public sealed class ScriptTableMethod(LuaEnv env, LuaTable table, string name)
{
    // registry slot of the name as a Lua string, so a call converts no text
    private int nameReference;

    public string Name => name;

    public void Call()
    {
        using var _ = env.Gate.EnterScope();
        var top = PushFunctionAndSelf(env.State);
        env.ProtectedCall(env.State, top, 1, 0, name);
        env.State.SetTop(top);
    }

    public void Call<T1>(T1 a1)
    {
        using var _ = env.Gate.EnterScope();
        var top = PushFunctionAndSelf(env.State);
        Push(a1);
        env.ProtectedCall(env.State, top, 2, 0, name);
        env.State.SetTop(top);
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        using var _ = env.Gate.EnterScope();
        var top = PushFunctionAndSelf(env.State);
        Push(a1);
        Push(a2);
        env.ProtectedCall(env.State, top, 3, 0, name);
        env.State.SetTop(top);
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        using var _ = env.Gate.EnterScope();
        var top = PushFunctionAndSelf(env.State);
        Push(a1);
        Push(a2);
        Push(a3);
        env.ProtectedCall(env.State, top, 4, 0, name);
        env.State.SetTop(top);
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        using var _ = env.Gate.EnterScope();
        var top = PushFunctionAndSelf(env.State);
        Push(a1);
        Push(a2);
        Push(a3);
        Push(a4);
        env.ProtectedCall(env.State, top, 5, 0, name);
        env.State.SetTop(top);
    }

    // stack after: [handler] [function] [table]; returns the top before them
    private int PushFunctionAndSelf(LuaState state)
    {
        int top = state.GetTop();
        env.PushMessageHandler(state);
        // looked up through the table's metamethods, in a protected call: a script's __index may fail
        env.PushLookup(state);
        env.Push(table);
        PushName(state);
        env.ProtectedCall(state, top, 2, 1, name);
        if (state.Type(-1) != LuaType.Function)
        {
            state.SetTop(top);
            LuaScriptErrors.ThrowHostError(LuaScriptErrors.NoSuchFunction + name);
        }
        env.Push(table);
        return top;
    }

    private void PushName(LuaState state)
    {
        if (nameReference == 0)
        {
            state.PushString(name);
            nameReference = state.Ref(LuaRegistry.Index);
        }
        state.RawGetInteger(LuaRegistry.Index, nameReference);
    }

    private void Push<T>(T value)
    {
        var state = env.State;
        // each test is a constant per instantiation, so value types are never boxed
        if (typeof(T) == typeof(int))
            state.PushInteger((int)(object)value!);
        else if (typeof(T) == typeof(long))
            state.PushInteger((long)(object)value!);
        else if (typeof(T) == typeof(float))
            state.PushNumber((float)(object)value!);
        else if (typeof(T) == typeof(double))
            state.PushNumber((double)(object)value!);
        else if (typeof(T) == typeof(bool))
            state.PushBoolean((bool)(object)value!);
        else
            env.Push(value);
    }
}
