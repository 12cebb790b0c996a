/// <summary>How many crash reports leave the device. The executable fills it from its settings; tests set their own.</summary>
public sealed class CrashReportSettings
{
    public static CrashReportSettings Current { get; set; } = new();

    /// <summary>Reports sent in a minute at most; more wait (0: no limit).</summary>
    public int CrashReportsPerMinute { get; init; } = 5;
}
