namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>Budgets for the environments a test makes; the defaults come back on dispose.</summary>
internal sealed class ScriptLimitsScope : IDisposable
{
    private readonly int _time = ScriptLimits.TimeBudgetMs;
    private readonly int _memory = ScriptLimits.MemoryLimitMb;

    public ScriptLimitsScope(int timeBudgetMs = ScriptLimits.DefaultTimeBudgetMs, int memoryLimitMb = ScriptLimits.DefaultMemoryLimitMb)
    {
        ScriptLimits.TimeBudgetMs = timeBudgetMs;
        ScriptLimits.MemoryLimitMb = memoryLimitMb;
    }

    public void Dispose()
    {
        ScriptLimits.TimeBudgetMs = _time;
        ScriptLimits.MemoryLimitMb = _memory;
    }
}
