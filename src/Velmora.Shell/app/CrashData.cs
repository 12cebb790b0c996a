/// <summary>The crash-report record: its kind ("Crash" or "Error") and the report text, in that member order.</summary>
public sealed class CrashData
{
    public string type { get; set; } = string.Empty;

    public string datas { get; set; } = string.Empty;
}
