using System.Diagnostics;
using KeraLua;
using LuaState = KeraLua.Lua;

public sealed partial class LuaEnv
{
    // the shell's own chunks: a call of one of their functions is the shell looking something up in the scripts' tables
    private static readonly HashSet<string> s_shellChunks = new(StringComparer.Ordinal) { "sandbox", "bridge", "reload" };

    /// <summary>Calls the scripts made into the host (bridge functions entered) in this environment's life.</summary>
    internal long HostCalls;

    // a pinned function: its name says what it is, the shell's own (the collector's step) needs no more
    private LuaStatus PCallProfiled(LuaState state, int argCount, int handler, string name) => PCallProfiled(state, argCount, 0, handler, name, pinned: true);

    // the call the profiler is on for: timed, its host calls counted, labelled with where its function was defined
    private LuaStatus PCallProfiled(LuaState state, int argCount, int resultCount, int handler, string name, bool pinned = false)
    {
        var profiler = ScriptProfiler.Active;
        if (profiler is null)
            return state.PCall(argCount, resultCount, handler);
        int function = state.GetTop() - argCount;
        var pointer = state.ToPointer(function);
        if (!profiler.TryLabel(name, pointer, out var label))
            label = profiler.AddLabel(name, pointer, Definition(state, function, pinned));
        long hostCalls = HostCalls;
        long started = Stopwatch.GetTimestamp();
        var status = state.PCall(argCount, resultCount, handler);
        profiler.Record(label, started, Stopwatch.GetTimestamp(), HostCalls - hostCalls);
        return status;
    }

    // "MapScreen:144" for a function of the scripts ("MapScreen" for a main chunk), "lookup" for the shell's lookup of one, null for a host function
    private static string? Definition(LuaState state, int function, bool pinned)
    {
        if (state.Type(function) != LuaType.Function || state.IsCFunction(function))
            return null;
        state.PushCopy(function);
        var debug = new LuaDebug();
        state.GetInfo(">S", ref debug);
        var source = debug.Source ?? string.Empty;
        if (source.Length > 0 && source[0] is '@' or '=')
            source = source[1..];
        if (s_shellChunks.Contains(source))
            return pinned ? null : "lookup";
        return debug.LineDefined == 0 ? source : $"{source}:{debug.LineDefined}";
    }
}
