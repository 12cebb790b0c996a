/// <summary>Takes the profiler's calls and frames as they happen (<see cref="ScriptTraceFile"/> writes them out).</summary>
public interface IScriptProfileSink
{
    /// <summary>A call into the scripts, between two <see cref="System.Diagnostics.Stopwatch"/> timestamps.</summary>
    void Call(string label, long started, long ended, long hostCalls);

    /// <summary>A frame's work, between two timestamps.</summary>
    void Frame(long started, long ended, FrameSample sample);
}
