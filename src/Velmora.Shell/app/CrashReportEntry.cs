using Velmora.Engine;

/// <summary>
/// One error the crash reporter knows: what it says, how often it came, when it was first seen. A report
/// kept from an earlier run has its body (<see cref="Json"/>) already.
/// </summary>
internal sealed class CrashReportEntry(LogType type, string message, string trace, double seen)
{
    public LogType Type { get; } = type;

    public string Message { get; } = message;

    public string Trace { get; } = trace;

    public double Seen { get; } = seen;

    public int Count { get; set; } = 1;

    public string? Json { get; init; }
}
