using System.Diagnostics;

/// <summary>One kind of call from the shell into the scripts over a second: how often, how long, and the host calls it made.</summary>
public sealed class ScriptCallStats(string label)
{
    public string Label { get; } = label;

    public int Calls { get; private set; }

    /// <summary><see cref="Stopwatch"/> ticks spent in the calls, nested calls into the scripts included.</summary>
    public long Ticks { get; private set; }

    /// <summary>Calls the scripts made into the host during these calls.</summary>
    public long HostCalls { get; private set; }

    public double Milliseconds => Ticks * 1000.0 / Stopwatch.Frequency;

    internal void Add(long ticks, long hostCalls)
    {
        Calls++;
        Ticks += ticks;
        HostCalls += hostCalls;
    }

    internal void Clear() => (Calls, Ticks, HostCalls) = (0, 0, 0);

    internal ScriptCallStats Snapshot() => new(Label) { Calls = Calls, Ticks = Ticks, HostCalls = HostCalls };
}
