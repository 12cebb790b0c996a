using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using LuaState = KeraLua.Lua;
using NativeFunction = KeraLua.LuaFunction;
using Velmora.Engine;

/// <summary>
/// The Lua environment the whole application shares: one Lua 5.4 state with the script sandbox and the
/// closed bridge to the script-visible API (<see cref="ScriptApi"/>). Every call from the shell into Lua
/// holds <see cref="Gate"/>, runs in a protected call under the time budget and the memory cap
/// (<see cref="ScriptLimits"/>), and leaves a script error as a <see cref="LuaScriptException"/> with the
/// Lua traceback. Nothing a script does raises a Lua error across the shell's own frames.
/// </summary>
public sealed partial class LuaEnv : IDisposable
{
    private const string TextChunksOnly = "t";
    // the message handler stays at the bottom of the stack for the state's whole life, so the per-frame
    // calls push only their function
    private const int HandlerSlot = 1;

    private static readonly ConcurrentDictionary<IntPtr, LuaEnv> s_environments = new();
    private static readonly IntPtr s_failure = Marshal.AllocHGlobal(sizeof(long));
    private static readonly IntPtr s_budgetError = Marshal.AllocHGlobal(sizeof(long));
    private static readonly NativeFunction s_search = Search;

    private readonly LuaState _state;
    private readonly LuaMemory _memory;
    private readonly GCHandle _self;
    private readonly ConcurrentQueue<int> _released = new();
    private readonly List<Func<string, LuaModule?>> _loaders = [];
    // what the pinned functions are, by registry slot, for the errors that name them
    private readonly Dictionary<int, string> _pinnedNames = [];
    private readonly LuaSandbox.References _sandbox;
    private bool _disposed;

    public LuaEnv()
    {
        _memory = new LuaMemory(ScriptLimits.MemoryLimitMb * 1024L * 1024L);
        _state = new LuaState(_memory.Allocator, IntPtr.Zero) { Encoding = Encoding.UTF8 };
        _self = GCHandle.Alloc(this, GCHandleType.Weak);
        s_environments[_state.Handle] = this;
        UpdateBatch = new LuaUpdateBatch(Gate);
        Objects = new ScriptObjects(this);
        Budget = new LuaBudget(this, _state.Handle, ScriptLimits.TimeBudgetMs);
        using var _ = Gate.EnterScope();
        _state.OpenLibs();
        Objects.Initialize(_state);
        Bridge = ScriptBinding.Initialize(this, _state);
        _sandbox = LuaSandbox.Apply(this, _state);
        _pinnedNames[_sandbox.Tick] = "the garbage collector's step";
        _state.SetTop(0);
        PushRegistry(_state, _sandbox.MessageHandler);
        System.Diagnostics.Debug.Assert(_state.GetTop() == HandlerSlot);
        ScriptWatchdog.Watch(Budget);
    }

    /// <summary>Held by every call from the shell into Lua; scripts call back into the shell under it (it is re-entrant).</summary>
    public Lock Gate { get; } = new();

    /// <summary>Holds <see cref="Gate"/> over consecutive behaviours' updates in a frame.</summary>
    internal IUpdateBatch UpdateBatch { get; }

    internal LuaState State => _disposed ? throw new ObjectDisposedException(nameof(LuaEnv)) : _state;

    internal ScriptObjects Objects { get; }

    internal LuaBudget Budget { get; }

    internal (int Wrap, int Index, int NewIndex) Bridge { get; }

    /// <summary>The per-frame calls count themselves for the budget; off only to measure what the counting costs.</summary>
    internal bool CountsCalls { get; set; } = true;

    /// <summary>Bytes the Lua state holds now.</summary>
    public long MemoryUsed => _memory.Used;

    /// <summary>A global value, read and written as a script would (through the global table's metamethods, protected).</summary>
    public object? this[string name]
    {
        get
        {
            using var _ = Gate.EnterScope();
            var state = State;
            int top = state.GetTop();
            PushRegistry(state, _sandbox.MessageHandler);
            PushRegistry(state, _sandbox.Get);
            state.PushGlobalTable();
            state.PushString(name);
            ProtectedCall(state, top, 2, 1, "a global read");
            var value = ScriptValues.ToObject(this, state, -1);
            state.SetTop(top);
            return value;
        }
        set
        {
            using var _ = Gate.EnterScope();
            SetGlobal(name, state => ScriptValues.Push(this, state, value));
        }
    }

    private void SetGlobal(string name, Action<LuaState> pushValue)
    {
        var state = State;
        int top = state.GetTop();
        PushRegistry(state, _sandbox.MessageHandler);
        PushRegistry(state, _sandbox.Set);
        state.PushGlobalTable();
        state.PushString(name);
        pushValue(state);
        ProtectedCall(state, top, 3, 0, "a global write");
        state.SetTop(top);
    }

    /// <summary>Runs a chunk of Lua source; <paramref name="env"/>, when given, becomes the chunk's environment instead of the global table. Returns its results.</summary>
    public object?[] DoString(string chunk, string chunkName = "chunk", LuaTable? env = null) => DoString(Encoding.UTF8.GetBytes(chunk), chunkName, env);

    /// <summary>Runs a chunk of Lua source given as UTF-8 bytes. Binary chunks are refused.</summary>
    public object?[] DoString(byte[] chunk, string chunkName, LuaTable? env = null)
    {
        using var _ = Gate.EnterScope();
        DrainReleased();
        var state = State;
        int top = state.GetTop();
        PushRegistry(state, _sandbox.MessageHandler);
        if (state.LoadBuffer(LuaSource.WithoutByteOrderMark(chunk), chunkName, TextChunksOnly) != LuaStatus.OK)
            RaiseError(state, top, LuaStatus.ErrSyntax, chunkName);
        if (env is not null)
        {
            ScriptValues.Push(this, state, env);
            // a main chunk's only upvalue is its _ENV
            state.SetUpValue(-2, 1);
        }
        ProtectedCall(state, top, 0, -1, "chunk \"" + chunkName + "\"");
        var results = Results(state, top + 2);
        state.SetTop(top);
        return results;
    }

    /// <summary>A new empty table of this environment.</summary>
    public LuaTable NewTable()
    {
        using var _ = Gate.EnterScope();
        State.NewTable();
        return new LuaTable(this, State.Ref(LuaRegistry.Index));
    }

    /// <summary>Makes the global table the fallback of <paramref name="table"/>'s missing names (a metatable whose <c>__index</c> is the global table).</summary>
    public void InheritGlobals(LuaTable table)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        ScriptValues.Push(this, state, table);
        state.NewTable();
        state.PushGlobalTable();
        state.SetField(-2, "__index");
        state.SetMetaTable(-2);
        state.Pop(1);
    }

    /// <summary>Sets a global to a Lua integer.</summary>
    public void SetInteger(string name, long value) => this[name] = value;

    /// <summary>Makes the static method <paramref name="method"/> the global function <paramref name="name"/>.</summary>
    public void RegisterFunction(string name, MethodInfo method)
    {
        using var _ = Gate.EnterScope();
        SetGlobal(name, state => ScriptBinding.PushFunction(this, state, method));
    }

    /// <summary>The global table <paramref name="name"/> seen through the script interface <typeparamref name="T"/>; null when there is no such table.</summary>
    public T? GetTable<T>(string name) where T : class => this[name] is LuaTable table ? ScriptTableInterface<T>.Create(this, table) : null;

    /// <summary>Adds a module searcher after the ones <c>require</c> already has; <paramref name="find"/> gives the module's source, or null.</summary>
    public void AddLoader(Func<string, LuaModule?> find)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        _loaders.Add(find);
        PushRegistry(state, _sandbox.InstallSearcher);
        PushSelf(state);
        state.PushInteger(_loaders.Count - 1);
        state.PushCClosure(s_search, 2);
        int top = state.GetTop() - 2;
        if (state.PCall(1, 0, 0) != LuaStatus.OK)
            RaiseError(state, top, LuaStatus.ErrRun, "the module loader");
    }

    /// <summary>Garbage-collection ticks run so far.</summary>
    public int TickCount { get; private set; }

    /// <summary>One step of the garbage collector, which the scripts cannot keep switched off.</summary>
    public void Tick()
    {
        using var _ = Gate.EnterScope();
        DrainReleased();
        CallReference(_sandbox.Tick);
        TickCount++;
    }

    /// <summary>Calls <paramref name="function"/> without arguments, dropping its results.</summary>
    public void Call(LuaFunction function) => Call(function, []);

    /// <summary>Holds <paramref name="function"/> by a reference of the shell's own, for calls every frame; <paramref name="name"/> says what it is in errors.</summary>
    public PinnedFunction Pin(LuaFunction function, string name = "a script function")
    {
        using var _ = Gate.EnterScope();
        ScriptValues.Push(this, State, function);
        int reference = State.Ref(LuaRegistry.Index);
        _pinnedNames[reference] = name;
        return new PinnedFunction(this, reference);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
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

    /// <summary>What a pinned function is, for an error that names it.</summary>
    internal string PinnedName(int reference) => _pinnedNames.GetValueOrDefault(reference, "a script function");

    private void CallReferenceHeld(int reference)
    {
        if (_disposed)
            throw new ObjectDisposedException(nameof(LuaEnv));
        // the state object itself, and no conversions: this runs for every behaviour every frame
        var state = _state;
        LuaNative.RawGetInteger(state.Handle, LuaNative.RegistryIndex, reference);
        bool counted = CountsCalls;
        if (counted)
            Budget.Enter(reference);
        bool mayFail = _memory.MayFail;
        _memory.MayFail = true;
        LuaStatus status;
        try
        {
            status = ScriptProfiler.Active is null ? state.PCall(0, 0, HandlerSlot) : PCallProfiled(state, 0, HandlerSlot, PinnedName(reference));
        }
        finally
        {
            _memory.MayFail = mayFail;
            if (counted)
                Budget.Exit();
        }
        if (status != LuaStatus.OK)
            RaiseError(state, HandlerSlot, status, PinnedName(reference));
    }

    internal void Release(int reference)
    {
        using var _ = Gate.EnterScope();
        _pinnedNames.Remove(reference);
        // a disposed environment took its registry with it
        if (!_disposed)
            _state.Unref(LuaRegistry.Index, reference);
    }

    /// <summary>From a finaliser's thread: released on the main thread at the next call.</summary>
    internal void ReleaseLater(int reference) => _released.Enqueue(reference);

    /// <summary>Calls <paramref name="function"/> with <paramref name="args"/>; returns its first result, converted, or null.</summary>
    public object? Call(LuaFunction function, ReadOnlySpan<object?> args, string name = "a script callback")
    {
        var results = CallAll(function, args, name);
        return results.Length > 0 ? results[0] : null;
    }

    internal object?[] CallAll(LuaFunction function, ReadOnlySpan<object?> args, string name = "a script callback")
    {
        using var _ = Gate.EnterScope();
        var state = State;
        int top = state.GetTop();
        PushRegistry(state, _sandbox.MessageHandler);
        ScriptValues.Push(this, state, function);
        foreach (var arg in args)
            ScriptValues.Push(this, state, arg);
        ProtectedCall(state, top, args.Length, -1, name);
        var results = Results(state, top + 2);
        state.SetTop(top);
        return results;
    }

    internal object? GetField(LuaTable table, object key)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        int top = state.GetTop();
        PushRegistry(state, _sandbox.MessageHandler);
        PushRegistry(state, _sandbox.Get);
        ScriptValues.Push(this, state, table);
        ScriptValues.Push(this, state, key);
        ProtectedCall(state, top, 2, 1, "a table read");
        var value = ScriptValues.ToObject(this, state, -1);
        state.SetTop(top);
        return value;
    }

    internal void SetField(LuaTable table, object key, object? value)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        int top = state.GetTop();
        PushRegistry(state, _sandbox.MessageHandler);
        PushRegistry(state, _sandbox.Set);
        ScriptValues.Push(this, state, table);
        ScriptValues.Push(this, state, key);
        ScriptValues.Push(this, state, value);
        ProtectedCall(state, top, 3, 0, "a table write");
        state.SetTop(top);
    }

    internal List<KeyValuePair<object?, object?>> Entries(LuaTable table)
    {
        using var _ = Gate.EnterScope();
        var state = State;
        int top = state.GetTop();
        ScriptValues.Push(this, state, table);
        var entries = new List<KeyValuePair<object?, object?>>();
        state.PushNil();
        while (state.Next(top + 1))
        {
            entries.Add(new(ScriptValues.ToObject(this, state, -2), ScriptValues.ToObject(this, state, -1)));
            state.Pop(1);
        }
        state.SetTop(top);
        return entries;
    }

    /// <summary>Pushes a host value onto the stack as scripts see it.</summary>
    internal void Push(object? value) => ScriptValues.Push(this, State, value);

    public void Dispose()
    {
        using var _ = Gate.EnterScope();
        if (_disposed)
            return;
        _disposed = true;
        ScriptWatchdog.Forget(Budget);
        _state.Close();
        s_environments.TryRemove(_state.Handle, out LuaEnv? _);
        _self.Free();
    }

    internal static LuaEnv? Find(IntPtr mainThread) => s_environments.GetValueOrDefault(mainThread);

    /// <summary>The environment of a bridge function (its first upvalue) and the state object of its thread (the main thread's needs no lookup).</summary>
    internal static LuaEnv FromUpValue(IntPtr thread, out LuaState state)
    {
        var env = (LuaEnv)GCHandle.FromIntPtr(LuaNative.ToUserData(thread, LuaState.UpValueIndex(1))).Target!;
        state = thread == env._state.Handle ? env._state : LuaState.FromIntPtr(thread);
        return env;
    }

    internal void PushSelf(LuaState state) => state.PushLightUserData(GCHandle.ToIntPtr(_self));

    internal void PushRegistry(LuaState state, int reference) => state.RawGetInteger(LuaRegistry.Index, reference);

    internal void PushMessageHandler(LuaState state) => PushRegistry(state, _sandbox.MessageHandler);

    /// <summary>Pushes the sandbox's <c>function(t, k) return t[k] end</c>, for lookups through metamethods under a protected call.</summary>
    internal void PushLookup(LuaState state) => PushRegistry(state, _sandbox.Get);

    internal void PushFailure(LuaState state) => state.PushLightUserData(s_failure);

    internal static void PushBudgetError(LuaState state) => state.PushLightUserData(s_budgetError);

    /// <summary>Marks a bridge function's frame: no allocation may fail while it runs.</summary>
    internal HostScope EnterHost()
    {
        HostCalls++;
        return new(_memory);
    }

    /// <summary>A bridge function's failure answer: the marker and the message, for its Lua wrapper to raise.</summary>
    internal int Fail(LuaState state, string message)
    {
        PushFailure(state);
        state.PushString(message);
        return 2;
    }

    /// <summary>The text of the budget error, for the message handler.</summary>
    internal string BudgetText() => $"script time budget of {Budget.BudgetMs} ms exceeded in {Budget.CallName}";

    /// <summary>
    /// Calls the function on the stack above the message handler at <paramref name="top"/> + 1 with the
    /// <paramref name="argCount"/> values above it, under the budget; a script error leaves the stack at
    /// <paramref name="top"/> and raises the host error.
    /// </summary>
    internal void ProtectedCall(LuaState state, int top, int argCount, int resultCount, string name)
    {
        Budget.Enter(name);
        bool mayFail = _memory.MayFail;
        _memory.MayFail = true;
        LuaStatus status;
        try
        {
            status = ScriptProfiler.Active is null ? state.PCall(argCount, resultCount, top + 1) : PCallProfiled(state, argCount, resultCount, top + 1, name);
        }
        finally
        {
            _memory.MayFail = mayFail;
            Budget.Exit();
        }
        if (status != LuaStatus.OK)
            RaiseError(state, top, status, name);
    }

    /// <summary>From the budget hook: makes every further instruction of the running thread raise the budget error.</summary>
    internal void ArmBudgetError(LuaState thread)
    {
        using var host = EnterHost();
        int top = thread.GetTop();
        PushRegistry(thread, _sandbox.Arm);
        thread.PCall(0, 0, 0);
        thread.SetTop(top);
    }

    /// <summary>After an overrun unwound: the hooks go from every thread that had one.</summary>
    internal void EndOverrun(List<int> coroutineReferences)
    {
        var state = _state;
        int top = state.GetTop();
        PushRegistry(state, _sandbox.Disarm);
        state.PCall(0, 0, 0);
        state.SetTop(top);
        foreach (var reference in coroutineReferences)
            state.Unref(LuaRegistry.Index, reference);
    }

    private object?[] Results(LuaState state, int first)
    {
        int count = state.GetTop() - first + 1;
        if (count <= 0)
            return [];
        var results = new object?[count];
        for (int i = 0; i < count; i++)
            results[i] = ScriptValues.ToObject(this, state, first + i);
        return results;
    }

    private void DrainReleased()
    {
        while (_released.TryDequeue(out int reference))
        {
            if (!_disposed)
                _state.Unref(LuaRegistry.Index, reference);
        }
    }

    private void RaiseError(LuaState state, int top, LuaStatus status, string name)
    {
        string message = status == LuaStatus.ErrMem
            ? $"not enough memory: the scripts' memory limit of {_memory.Limit / (1024 * 1024)} MiB is reached in {name}"
            : state.ToString(-1, false) ?? "unknown Lua error";
        state.SetTop(top);
        LuaScriptErrors.ThrowHostError(message);
    }

    // a module searcher's lookup: the source and the name Lua knows it by, or nothing
    private static int Search(IntPtr thread)
    {
        var env = FromUpValue(thread, out var state);
        using var host = env.EnterHost();
        try
        {
            var module = env._loaders[(int)state.ToInteger(LuaState.UpValueIndex(2))](state.ToString(1, false));
            if (module is null)
            {
                state.PushNil();
                return 1;
            }
            state.PushBuffer(LuaSource.WithoutByteOrderMark(module.Source));
            state.PushString(module.Name);
            return 2;
        }
        catch (Exception e)
        {
            return env.Fail(state, ScriptBinding.Describe(e));
        }
    }

    /// <summary>While a bridge function runs: allocations may not fail (a failure would unwind through it).</summary>
    internal readonly ref struct HostScope
    {
        private readonly LuaMemory _memory;
        private readonly bool _mayFail;

        public HostScope(LuaMemory memory)
        {
            _memory = memory;
            _mayFail = memory.MayFail;
            memory.MayFail = false;
        }

        public void Dispose() => _memory.MayFail = _mayFail;
    }
}
