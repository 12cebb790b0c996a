using System.Diagnostics;
using Velmora.Engine;

/// <summary>
/// Times every call from the shell into the scripts (a behaviour's moments, callbacks, the tables' operations)
/// and counts the host calls the scripts make meanwhile, per call and per second, beside the frame times and
/// the runtime's collections. It runs only while someone uses it (the F4 overlay, a trace file): otherwise
/// <see cref="Active"/> is null and the calls into Lua check nothing else.
/// </summary>
public sealed class ScriptProfiler
{
    /// <summary>Frames kept for the frame-time graph: several seconds at any usual frame rate.</summary>
    public const int FrameHistory = 600;

    // a label per (shell name, Lua function); cleared when it grows past this, as functions come and go
    private const int MaxLabels = 4096;

    private static readonly Lock s_lock = new();
    private static int s_users;

    private readonly Player _player;
    private readonly long _origin = Stopwatch.GetTimestamp();
    private readonly Dictionary<string, ScriptCallStats> _second = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Name, IntPtr Function), string> _labels = [];
    private readonly FrameSample[] _frames = new FrameSample[FrameHistory];
    // frames recorded so far; the newest is at (_frameCount - 1) % FrameHistory
    private long _frameCount;
    // the player's clock at the start of the second being counted
    private double _secondStarted;
    private int _gen0, _gen1, _gen2;
    private TimeSpan _pauses;

    private ScriptProfiler(Player player)
    {
        _player = player;
        _secondStarted = player.Clock.Now;
        (_gen0, _gen1, _gen2, _pauses) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        player.FrameEnded += OnFrameEnded;
    }

    /// <summary>The profiler while it runs; null when nobody uses it.</summary>
    public static ScriptProfiler? Active { get; private set; }

    /// <summary>Where the calls and frames also go as they happen (a trace file), or null.</summary>
    public IScriptProfileSink? Sink { get; set; }

    /// <summary>The calls of the last whole second, most time first.</summary>
    public IReadOnlyList<ScriptCallStats> LastSecond { get; private set; } = [];

    /// <summary>Frames recorded since the profiler started.</summary>
    public long FrameCount => _frameCount;

    /// <summary>Starts the profiler on <paramref name="player"/>'s frames, or joins it when it runs; each use ends with <see cref="Release"/>.</summary>
    public static ScriptProfiler Acquire(Player player)
    {
        lock (s_lock)
        {
            if (Active is { } running)
            {
                if (ReferenceEquals(running._player, player))
                {
                    s_users++;
                    return running;
                }
                // the uses of a player that is gone went with it
                running._player.FrameEnded -= running.OnFrameEnded;
            }
            s_users = 1;
            return Active = new ScriptProfiler(player);
        }
    }

    /// <summary>Ends one use; the last one stops the profiler.</summary>
    public static void Release()
    {
        lock (s_lock)
        {
            if (s_users == 0 || --s_users > 0 || Active is not { } running)
                return;
            running._player.FrameEnded -= running.OnFrameEnded;
            Active = null;
        }
    }

    /// <summary>The recorded frames, oldest first (at most <see cref="FrameHistory"/>).</summary>
    public int CopyFrames(Span<FrameSample> into)
    {
        int count = (int)Math.Min(Math.Min(_frameCount, FrameHistory), into.Length);
        for (int i = 0; i < count; i++)
            into[i] = _frames[(_frameCount - count + i) % FrameHistory];
        return count;
    }

    /// <summary>Microseconds since the profiler started, of a <see cref="Stopwatch"/> timestamp.</summary>
    public double Microseconds(long timestamp) => (timestamp - _origin) * 1_000_000.0 / Stopwatch.Frequency;

    /// <summary>A call from the shell into the scripts ended: <paramref name="label"/> names it.</summary>
    internal void Record(string label, long started, long ended, long hostCalls)
    {
        if (!_second.TryGetValue(label, out var stats))
            _second[label] = stats = new ScriptCallStats(label);
        stats.Add(ended - started, hostCalls);
        Sink?.Call(label, started, ended, hostCalls);
    }

    /// <summary>The label of a call already seen: the shell's name, and where the Lua function it calls was defined.</summary>
    internal bool TryLabel(string name, IntPtr function, out string label) => _labels.TryGetValue((name, function), out label!);

    /// <summary>Labels a call of <paramref name="function"/> under <paramref name="name"/>, defined at <paramref name="where"/> (null: not in the scripts).</summary>
    internal string AddLabel(string name, IntPtr function, string? where)
    {
        if (_labels.Count >= MaxLabels)
            _labels.Clear();
        var label = where is null ? name : $"{name} ({where})";
        _labels[(name, function)] = label;
        return label;
    }

    private void OnFrameEnded(double workSeconds)
    {
        long now = Stopwatch.GetTimestamp();
        var (gen0, gen1, gen2, pauses) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration());
        int generation = gen2 != _gen2 ? 2 : gen1 != _gen1 ? 1 : gen0 != _gen0 ? 0 : -1;
        var sample = new FrameSample((float)(workSeconds * 1000), generation, (float)(pauses - _pauses).TotalMilliseconds);
        (_gen0, _gen1, _gen2, _pauses) = (gen0, gen1, gen2, pauses);
        _frames[_frameCount++ % FrameHistory] = sample;
        Sink?.Frame(now - (long)(workSeconds * Stopwatch.Frequency), now, sample);
        // seconds of the game's clock: a test's manual clock moves them on as the frames do
        double clock = _player.Clock.Now;
        if (clock - _secondStarted < 1)
            return;
        _secondStarted = clock;
        LastSecond = _second.Values.Where(s => s.Calls > 0).Select(s => s.Snapshot()).OrderByDescending(s => s.Ticks).ToArray();
        foreach (var stats in _second.Values)
            stats.Clear();
    }
}
