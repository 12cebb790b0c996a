using System.Diagnostics;
using System.Runtime.InteropServices;
using KeraLua;
using LuaState = KeraLua.Lua;

/// <summary>
/// The time budget of one environment's calls from the shell into Lua. The main thread only counts calls
/// (two field writes per call); <see cref="ScriptWatchdog"/> notices a call that has run past the budget
/// and sets a count hook on the running threads. The hook, back on the main thread, turns every further
/// instruction of that call into the budget error, so a script's own <c>pcall</c> cannot keep it going.
/// </summary>
internal sealed class LuaBudget
{
    private static readonly LuaHookFunction s_hook = OnHook;
    private static readonly IntPtr s_hookPointer = Marshal.GetFunctionPointerForDelegate(s_hook);

    private readonly LuaEnv _env;
    private readonly IntPtr _mainThread;
    private readonly Lock _threadsLock = new();
    // the coroutines being resumed now, outermost first, each held by a registry reference while it runs
    private readonly List<(IntPtr Thread, int Reference)> _running = [];

    // written by the main thread, read by the watchdog
    private int _depth;
    private int _sequence;
    private volatile int _overrunSequence = -1;

    // the watchdog's own view of the call it last saw
    private int _seenSequence = -1;
    private long _seenSince;

    public LuaBudget(LuaEnv env, IntPtr mainThread, int budgetMs)
    {
        _env = env;
        _mainThread = mainThread;
        BudgetMs = budgetMs;
        BudgetTicks = budgetMs <= 0 ? long.MaxValue : budgetMs * Stopwatch.Frequency / 1000;
    }

    public int BudgetMs { get; }

    public long BudgetTicks { get; }

    // what the outermost call running now is: a name, or the registry slot of a pinned function
    private string? _callName;
    private int _callReference;

    /// <summary>What the outermost call running now is, for the error text.</summary>
    public string CallName => _callName ?? _env.PinnedName(_callReference);

    /// <summary>True once the running call has overrun its budget, until it has unwound.</summary>
    public bool Overrun => _overrunSequence == _sequence && _depth > 0;

    /// <summary>Calls into Lua now running, nested ones included.</summary>
    public int Depth => _depth;

    /// <summary>Counts a call in; the outermost one starts the budget.</summary>
    public void Enter(string name)
    {
        if (_depth++ == 0)
        {
            _sequence++;
            _callName = name;
        }
    }

    /// <summary>Counts in a call of a pinned function (no name to store: it is looked up if an error needs it).</summary>
    public void Enter(int pinnedReference)
    {
        if (_depth++ == 0)
        {
            _sequence++;
            _callName = null;
            _callReference = pinnedReference;
        }
    }

    /// <summary>Counts a call out; when the outermost one ends after an overrun, the hooks go.</summary>
    public void Exit()
    {
        if (--_depth == 0 && _overrunSequence >= 0)
            EndOverrun();
    }

    /// <summary>The watchdog's look at this environment at <paramref name="now"/>.</summary>
    public void Check(long now)
    {
        int depth = Volatile.Read(ref _depth);
        int sequence = Volatile.Read(ref _sequence);
        if (depth == 0)
        {
            _seenSequence = -1;
            return;
        }
        if (sequence != _seenSequence)
        {
            _seenSequence = sequence;
            _seenSince = now;
            return;
        }
        if (now - _seenSince >= BudgetTicks && _overrunSequence != sequence)
            Interrupt(sequence);
    }

    public void EnterCoroutine(IntPtr thread, int reference)
    {
        lock (_threadsLock)
            _running.Add((thread, reference));
    }

    /// <summary>The registry reference of the coroutine that stopped running, or 0.</summary>
    public int LeaveCoroutine()
    {
        lock (_threadsLock)
        {
            if (_running.Count == 0)
                return 0;
            var last = _running[^1];
            _running.RemoveAt(_running.Count - 1);
            return last.Reference;
        }
    }

    private void Interrupt(int sequence)
    {
        lock (_threadsLock)
        {
            if (Volatile.Read(ref _sequence) != sequence || Volatile.Read(ref _depth) == 0)
                return;
            _overrunSequence = sequence;
            LuaNative.SetHook(_mainThread, s_hookPointer, LuaNative.MaskCount, 1);
            foreach (var (thread, _) in _running)
                LuaNative.SetHook(thread, s_hookPointer, LuaNative.MaskCount, 1);
        }
    }

    private void EndOverrun()
    {
        _overrunSequence = -1;
        LuaNative.SetHook(_mainThread, IntPtr.Zero, 0, 0);
        List<int> references;
        lock (_threadsLock)
        {
            references = _running.Select(r => r.Reference).ToList();
            _running.Clear();
        }
        _env.EndOverrun(references);
    }

    // runs on the thread executing Lua, between two instructions
    private static void OnHook(IntPtr thread, IntPtr debug)
    {
        var state = LuaState.FromIntPtr(thread);
        var env = LuaEnv.Find(state.MainThread.Handle);
        if (env is null || !env.Budget.Overrun)
        {
            LuaNative.SetHook(thread, IntPtr.Zero, 0, 0);
            return;
        }
        env.ArmBudgetError(state);
    }
}
