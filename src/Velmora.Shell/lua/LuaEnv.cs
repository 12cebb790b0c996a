using System.Text;
using KeraLua;
using LuaFunction = NLua.LuaFunction;
using NLua;
using LuaState = KeraLua.Lua;
using Velmora.Engine;

/// <summary>
/// The Lua environment the whole application shares: one NLua state with UTF-8 strings and the
/// script sandbox. Every call from the shell into Lua holds <see cref="Gate"/>; every script error
/// leaves as a host error with its Lua traceback (<see cref="LuaScriptErrors.ThrowHostError"/>).
/// Calls that run every frame go straight through the Lua C API so they allocate nothing.
/// </summary>
public sealed class LuaEnv : IDisposable
{
    private const string TextChunksOnly = "t";
    // the message handler stays at the bottom of the stack for the state's whole life, so the per-frame
    // calls push only their function
    private const int HandlerSlot = 1;

    private readonly NLua.Lua _lua;
    private readonly LuaState _state;
    // registry slot of the message handler that adds the traceback to every error
    private readonly int _messageHandlerRef;
    private bool _disposed;

    public LuaEnv()
    {
        _lua = new NLua.Lua();
        _state = _lua.State;
        _state.Encoding = Encoding.UTF8;
        UpdateBatch = new LuaUpdateBatch(Gate);
        using var _ = Gate.EnterScope();
        _messageHandlerRef = LuaSandbox.Apply(_lua);
        PushMessageHandler(_lua.State);
        System.Diagnostics.Debug.Assert(_lua.State.GetTop() == HandlerSlot);
    }

    /// <summary>Held by every call from the shell into Lua; scripts call back into the shell under it (it is re-entrant).</summary>
    public Lock Gate { get; } = new();

    /// <summary>Holds <see cref="Gate"/> over consecutive behaviours' updates in a frame.</summary>
    internal IUpdateBatch UpdateBatch { get; }

    /// <summary>The NLua state, for the binding's own conversions; callers hold <see cref="Gate"/>.</summary>
    internal NLua.Lua Lua => Live;

    internal LuaState State => Live.State;

    private NLua.Lua Live => _disposed ? throw new ObjectDisposedException(nameof(LuaEnv)) : _lua;

    /// <summary>A global value as NLua converts it (tables and functions as <see cref="LuaTable"/> and <see cref="LuaFunction"/>).</summary>
    public object? this[string name]
    {
        get
        {
            using var _ = Gate.EnterScope();
            return Live[name];
        }
        set
        {
            using var _ = Gate.EnterScope();
            Live[name] = value;
        }
    }

    /// <summary>Runs a chunk of Lua source; <paramref name="env"/>, when given, becomes the chunk's environment instead of the global table.</summary>
    public void DoString(string chunk, string chunkName, LuaTable? env = null) => DoString(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    /// <summary>Runs a chunk of Lua source given as UTF-8 bytes. Binary chunks are refused.</summary>
    public void DoString(byte[] chunk, string chunkName, LuaTable? env = null)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        int top = state.GetTop();
        PushMessageHandler(state);
        if (state.LoadBuffer(LuaSource.WithoutByteOrderMark(chunk), chunkName, TextChunksOnly) != LuaStatus.OK)
            RaiseError(state, top);
        if (env is not null)
        {
            _lua.Push(env);
            // a main chunk's only upvalue is its _ENV
            state.SetUpValue(-2, 1);
        }
        Invoke(state, top, 0, 0);
        state.SetTop(top);
    }

    /// <summary>A new empty table of this environment.</summary>
    public LuaTable NewTable()
    {
        using var _ = Gate.EnterScope();
        State.NewTable();
        return (LuaTable)_lua.Pop();
    }

    /// <summary>Makes the global table the fallback of <paramref name="table"/>'s missing names (a metatable whose <c>__index</c> is the global table).</summary>
    public void InheritGlobals(LuaTable table)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        _lua.Push(table);
        state.NewTable();
        state.PushGlobalTable();
        state.SetField(-2, "__index");
        state.SetMetaTable(-2);
        state.Pop(1);
    }

    /// <summary>Sets a global to a Lua integer (NLua would make a float of it).</summary>
    public void SetInteger(string name, long value)
    {
        using var _ = Gate.EnterScope();
        State.PushInteger(value);
        State.SetGlobal(name);
    }

    /// <summary>Makes the static method <paramref name="method"/> the global function <paramref name="name"/>.</summary>
    public void RegisterFunction(string name, System.Reflection.MethodInfo method)
    {
        using var _ = Gate.EnterScope();
        Live.RegisterFunction(name, method).Dispose();
    }

    /// <summary>The global table <paramref name="name"/> seen through the script interface <typeparamref name="T"/>; null when there is no such table.</summary>
    public T? GetTable<T>(string name) where T : class
    {
        using var _ = Gate.EnterScope();
        var state = State;
        if (state.GetGlobal(name) != LuaType.Table)
        {
            state.Pop(1);
            return null;
        }
        var table = (LuaTable)_lua.Pop();
        return ScriptTableInterface<T>.Create(this, table);
    }

    /// <summary>Adds a module searcher after the ones <c>require</c> already has; <paramref name="find"/> gives the module's source, or null.</summary>
    public void AddLoader(Func<string, LuaModule?> find)
    {
        using var _ = Gate.EnterScope();
        LuaSandbox.AddSearcher(Live, find);
    }

    /// <summary>Garbage-collection ticks run so far.</summary>
    public int TickCount { get; private set; }

    /// <summary>One step of the garbage collector.</summary>
    public void Tick()
    {
        using var _ = Gate.EnterScope();
        State.GarbageCollector(LuaGC.Step, 0);
        TickCount++;
    }

    /// <summary>Calls <paramref name="function"/> without arguments, dropping its results. Allocates nothing.</summary>
    public void Call(LuaFunction function)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        _lua.Push(function);
        CallOnTop(state);
    }

    /// <summary>Holds <paramref name="function"/> by a reference of the shell's own, for calls every frame.</summary>
    public PinnedFunction Pin(LuaFunction function)
    {
        using var _ = Gate.EnterScope();
        _lua.Push(function);
        return new PinnedFunction(this, State.Ref(LuaRegistry.Index));
    }

    internal void CallReference(int reference)
    {
        // inside a run of updates the lock is held already; entering it again would cost as much as taking it
        if (Gate.IsHeldByCurrentThread)
        {
            CallReferenceHeld(reference);
            return;
        }
        using var _ = Gate.EnterScope();
        CallReferenceHeld(reference);
    }

    private void CallReferenceHeld(int reference)
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(LuaEnv));
        // the state object itself, not through the NLua wrapper: this runs for every behaviour every frame
        _state.RawGetInteger(LuaRegistry.Index, reference);
        CallOnTop(_state);
    }

    internal void Release(int reference)
    {
        using var _ = Gate.EnterScope();
        // a disposed environment took its registry with it
        if (!_disposed)
            _lua.State.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>Calls <paramref name="function"/> with <paramref name="args"/>; returns its first result, converted by NLua, or null.</summary>
    public object? Call(LuaFunction function, ReadOnlySpan<object?> args)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        int top = state.GetTop();
        PushMessageHandler(state);
        _lua.Push(function);
        foreach (var arg in args)
            _lua.Push(arg);
        Invoke(state, top, args.Length, 1);
        var result = _lua.Pop();
        state.SetTop(top);
        return result;
    }

    public void Dispose()
    {
        using var _ = Gate.EnterScope();
        if (_disposed)
            return;
        _disposed = true;
        _lua.Dispose();
    }

    internal void PushMessageHandler(LuaState state)
    {
        state.RawGetInteger(LuaRegistry.Index, _messageHandlerRef);
    }

    /// <summary>
    /// Calls the function on the stack above the message handler at <paramref name="top"/> + 1 with the
    /// <paramref name="argCount"/> values above it; a script error leaves the stack at <paramref name="top"/> and raises the host error.
    /// </summary>
    internal static void Invoke(LuaState state, int top, int argCount, int resultCount)
    {
        if (state.PCall(argCount, resultCount, top + 1) != LuaStatus.OK)
            RaiseError(state, top);
    }

    // the hot path: the function on top, no arguments, no results, the handler at the stack's bottom
    private static void CallOnTop(LuaState state)
    {
        if (state.PCall(0, 0, HandlerSlot) != LuaStatus.OK)
        {
            var message = state.ToString(-1, false) ?? "unknown Lua error";
            state.Pop(1);
            LuaScriptErrors.ThrowHostError(message);
        }
    }

    private static void RaiseError(LuaState state, int top)
    {
        var message = state.ToString(-1, false) ?? "unknown Lua error";
        state.SetTop(top);
        LuaScriptErrors.ThrowHostError(message);
    }
}
