using System.Runtime.InteropServices;
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// The host objects one environment's scripts hold. A script sees each as a userdata carrying a handle;
/// the same object always comes back as the same userdata (values of structs are copies), and the
/// handle goes when Lua collects the userdata. Each runtime type gets one metatable, built from its
/// <see cref="ScriptTypeView"/> and protected from the scripts.
/// </summary>
internal sealed class ScriptObjects(LuaEnv env)
{
    private readonly Dictionary<int, object> _objects = [];
    private readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Type, int> _metatables = [];
    private readonly Dictionary<Type, int> _classMetatables = [];
    private readonly Dictionary<Type, ScriptClass> _classes = [];
    private int _next;
    // registry slot of the weak table handle -> userdata
    private int _userdata;

    public int Count => _objects.Count;

    public void Initialize(LuaState state)
    {
        state.NewTable();
        state.NewTable();
        state.PushString("v");
        state.SetField(-2, "__mode");
        state.SetMetaTable(-2);
        _userdata = state.Ref(LuaRegistry.Index);
    }

    public ScriptClass Class(Type type)
    {
        if (!_classes.TryGetValue(type, out var found))
            _classes[type] = found = new ScriptClass(type);
        return found;
    }

    public void Push(LuaState state, object value)
    {
        bool shared = !value.GetType().IsValueType;
        if (shared && _handles.TryGetValue(value, out int known))
        {
            state.RawGetInteger(LuaRegistry.Index, _userdata);
            state.RawGetInteger(-1, known);
            state.Remove(-2);
            if (state.Type(-1) == LuaType.UserData)
                return;
            // collected, its finaliser not run yet
            state.Pop(1);
            Forget(known);
        }
        int handle = ++_next;
        _objects[handle] = value;
        if (shared)
            _handles[value] = handle;
        var block = state.NewUserData(sizeof(int));
        Marshal.WriteInt32(block, handle);
        PushMetatable(state, value);
        state.SetMetaTable(-2);
        state.RawGetInteger(LuaRegistry.Index, _userdata);
        state.PushCopy(-2);
        state.RawSetInteger(-2, handle);
        state.Pop(1);
    }

    /// <summary>The host object of the userdata at <paramref name="index"/>, or null for any other value.</summary>
    public object? Get(LuaState state, int index)
    {
        var thread = state.Handle;
        // a full userdata only: a light one (the bridge's markers) carries no handle
        if (LuaNative.Type(thread, index) != LuaNative.TypeUserData)
            return null;
        var block = LuaNative.ToUserData(thread, index);
        return block == IntPtr.Zero ? null : _objects.GetValueOrDefault(Marshal.ReadInt32(block));
    }

    /// <summary>The userdata's finaliser: the handle goes. Raises nothing.</summary>
    public void Collect(IntPtr block)
    {
        if (block != IntPtr.Zero)
            Forget(Marshal.ReadInt32(block));
    }

    private void Forget(int handle)
    {
        if (_objects.Remove(handle, out var value) && _handles.TryGetValue(value, out int current) && current == handle)
            _handles.Remove(value);
    }

    private void PushMetatable(LuaState state, object value)
    {
        var (cache, type, forClass) = value is ScriptClass c ? (_classMetatables, c.Type, true) : (_metatables, value.GetType(), false);
        if (!cache.TryGetValue(type, out int reference))
        {
            if (forClass)
                ScriptBinding.PushClassMetatable(env, state, ScriptTypeView.For(type));
            else
                ScriptBinding.PushMetatable(env, state, ScriptTypeView.For(type));
            reference = state.Ref(LuaRegistry.Index);
            cache[type] = reference;
        }
        state.RawGetInteger(LuaRegistry.Index, reference);
    }
}
