using Velmora.Engine;

/// <summary>
/// One error the crash reporter knows: what it says, how often it came, when it was first seen. A report
/// kept from an earlier run has its body (<see cref="Json"/>) already.
/// </summary>
internal sealed class CrashReportEntry(LogType type, string message, string trace, bool ownText, double seen)
{
    public LogType Type { get; } = type;

    public string Message { get; } = message;

    public string Trace { get; } = trace;

    /// <summary>The caller's own text, sent as it is (with the count of its repeats).</summary>
    public bool OwnText { get; } = ownText;

    public double Seen { get; } = seen;

    public int Count { get; set; } = 1;

    public string? Json { get; init; }
}
