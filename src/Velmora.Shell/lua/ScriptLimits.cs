/// <summary>
/// The budgets every Lua environment runs under (the settings <c>ScriptTimeBudgetMs</c> and
/// <c>ScriptMemoryLimitMb</c>). An environment reads them when it is created.
/// </summary>
public static class ScriptLimits
{
    public const int DefaultTimeBudgetMs = 250;
    public const int DefaultMemoryLimitMb = 512;

    /// <summary>Longest one call from the shell into Lua may run, in milliseconds; 0 sets no limit.</summary>
    public static int TimeBudgetMs { get; set; } = DefaultTimeBudgetMs;

    /// <summary>Most memory one Lua state may hold, in MiB; 0 sets no limit.</summary>
    public static int MemoryLimitMb { get; set; } = DefaultMemoryLimitMb;
}
