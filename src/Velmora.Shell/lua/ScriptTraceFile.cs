using System.Text.Json;
using Velmora.Engine;

/// <summary>
/// Writes what the script profiler sees as a trace in the Chrome trace event format (JSON: "traceEvents"),
/// which the common trace viewers open (chrome://tracing, Perfetto, speedscope): every frame as a complete
/// event ("frame", with its work time) on the main thread, the calls into the scripts inside it (each with
/// its host calls), and a mark at every collection of the runtime (its generation and pause). The events go
/// to the file as they happen; at most <see cref="MaxEvents"/> are written, then the trace says it stopped.
/// </summary>
public sealed class ScriptTraceFile : IScriptProfileSink, IDisposable
{
    public const int MaxEvents = 2_000_000;
    public const string FrameEvent = "frame";
    public const string CollectionEvent = "GC";

    private const int ProcessId = 1;
    private const int MainThread = 1;
    // written out once this much is waiting
    private const int FlushBytes = 64 * 1024;

    private readonly ScriptProfiler _profiler;
    private readonly FileStream _file;
    private readonly Utf8JsonWriter _json;
    private int _events;
    private bool _closed;

    private ScriptTraceFile(string path, Player player)
    {
        Path = System.IO.Path.GetFullPath(path);
        if (System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder)
            Directory.CreateDirectory(folder);
        _file = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _json = new Utf8JsonWriter(_file);
        _json.WriteStartObject();
        _json.WriteString("displayTimeUnit", "ms");
        _json.WriteStartArray("traceEvents");
        Metadata("process_name", "Velmora");
        Metadata("thread_name", "main");
        _profiler = ScriptProfiler.Acquire(player);
        _profiler.Sink = this;
        // a run that ends the process at once (--exit-after) closes the trace on its way out
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    public string Path { get; }

    /// <summary>Starts writing the trace of <paramref name="player"/>'s frames to <paramref name="path"/>; null when no path is named.</summary>
    public static ScriptTraceFile? Record(string? path, Player player) => path is null ? null : new ScriptTraceFile(path, player);

    public void Call(string label, long started, long ended, long hostCalls)
    {
        if (!Take())
            return;
        Complete(label, "lua", started, ended);
        _json.WriteStartObject("args");
        _json.WriteNumber("hostCalls", hostCalls);
        _json.WriteEndObject();
        _json.WriteEndObject();
    }

    public void Frame(long started, long ended, FrameSample sample)
    {
        if (sample.GcGeneration >= 0 && Take())
        {
            _json.WriteStartObject();
            _json.WriteString("name", CollectionEvent);
            _json.WriteString("cat", "gc");
            _json.WriteString("ph", "i");
            _json.WriteString("s", "t");
            Place(ended);
            _json.WriteStartObject("args");
            _json.WriteNumber("generation", sample.GcGeneration);
            _json.WriteNumber("pauseMs", Math.Round(sample.GcPauseMs, 3));
            _json.WriteEndObject();
            _json.WriteEndObject();
        }
        if (Take())
        {
            Complete(FrameEvent, "frame", started, ended);
            _json.WriteEndObject();
        }
        if (_json.BytesPending >= FlushBytes)
            _json.Flush();
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        Close();
    }

    private void OnProcessExit(object? sender, EventArgs e) => Close();

    private void Close()
    {
        if (_closed)
            return;
        _closed = true;
        if (ReferenceEquals(_profiler.Sink, this))
            _profiler.Sink = null;
        ScriptProfiler.Release();
        _json.WriteEndArray();
        _json.WriteEndObject();
        _json.Flush();
        _json.Dispose();
        _file.Dispose();
    }

    // one more event fits; the last one says the trace stops here
    private bool Take()
    {
        if (_closed || _events > MaxEvents)
            return false;
        if (++_events <= MaxEvents)
            return true;
        _json.WriteStartObject();
        _json.WriteString("name", $"trace stopped: {MaxEvents} events written");
        _json.WriteString("ph", "i");
        _json.WriteString("s", "g");
        Place(System.Diagnostics.Stopwatch.GetTimestamp());
        _json.WriteEndObject();
        EngineLog.LogWarning($"profile: {Path} holds {MaxEvents} events; the rest of the run is not in it");
        return false;
    }

    // the fields of a complete event, its object left open for arguments
    private void Complete(string name, string category, long started, long ended)
    {
        _json.WriteStartObject();
        _json.WriteString("name", name);
        _json.WriteString("cat", category);
        _json.WriteString("ph", "X");
        Place(started);
        _json.WriteNumber("dur", Math.Round(_profiler.Microseconds(ended) - _profiler.Microseconds(started), 3));
    }

    private void Place(long timestamp)
    {
        _json.WriteNumber("ts", Math.Round(_profiler.Microseconds(timestamp), 3));
        _json.WriteNumber("pid", ProcessId);
        _json.WriteNumber("tid", MainThread);
    }

    private void Metadata(string name, string value)
    {
        _json.WriteStartObject();
        _json.WriteString("name", name);
        _json.WriteString("ph", "M");
        _json.WriteNumber("pid", ProcessId);
        _json.WriteNumber("tid", MainThread);
        _json.WriteStartObject("args");
        _json.WriteString("name", value);
        _json.WriteEndObject();
        _json.WriteEndObject();
    }
}
