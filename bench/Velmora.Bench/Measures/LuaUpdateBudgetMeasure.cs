using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// What the time budget costs the behaviours' updates: the lua-update-call frame as it runs, against the
/// same frame with the calls not counted for the budget (goal: ratio ≤ 1.05). One operation is one update call.
/// </summary>
[Measure("lua-update-call-budget", Operation = "call")]
public class LuaUpdateBudgetMeasure
{
    private readonly LuaBehaviourFrame _frame = new();

    [GlobalSetup]
    public void Setup() => _frame.Setup();

    [GlobalCleanup]
    public void Cleanup() => _frame.Cleanup();

    [Benchmark(Baseline = true, OperationsPerInvoke = LuaBehaviourFrame.BehaviourCount)]
    public void Uncounted()
    {
        LuaBehaviour.luaEnv.CountsCalls = false;
        _frame.Step();
    }

    [Benchmark(OperationsPerInvoke = LuaBehaviourFrame.BehaviourCount)]
    public void Budgeted()
    {
        LuaBehaviour.luaEnv.CountsCalls = true;
        _frame.Step();
    }
}
