using BenchmarkDotNet.Attributes;
using KeraLua;
using Velmora.Bench.Running;

namespace Velmora.Bench.Measures;

/// <summary>
/// 1,000 Lua behaviours each calling their script's update in the player's frame, against the limit: a
/// raw KeraLua protected call of functions of the same shape in the same state (a registry read and
/// <c>lua_pcall</c>, no lock, no budget, no engine). One operation is one update call (the frame's cost
/// shared out over the behaviours).
/// </summary>
[Measure("lua-update-call", Operation = "call")]
public class LuaUpdateCallMeasure
{
    private readonly LuaBehaviourFrame _frame = new();
    private int[] _references = null!;

    [GlobalSetup]
    public void Setup()
    {
        _frame.Setup();
        var env = LuaBehaviour.luaEnv;
        _references = new int[LuaBehaviourFrame.BehaviourCount];
        for (int i = 0; i < _references.Length; i++)
        {
            env.Push(env.DoString(LuaBehaviourFrame.FunctionChunk)[0]);
            _references[i] = env.State.Ref(LuaRegistry.Index);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _frame.Cleanup();

    [Benchmark(Baseline = true, OperationsPerInvoke = LuaBehaviourFrame.BehaviourCount)]
    public void RawPCall()
    {
        var state = LuaBehaviour.luaEnv.State;
        var references = _references;
        for (int i = 0; i < references.Length; i++)
        {
            state.RawGetInteger(LuaRegistry.Index, references[i]);
            // the environment's message handler stays at the bottom of the stack
            state.PCall(0, 0, 1);
        }
    }

    [Benchmark(OperationsPerInvoke = LuaBehaviourFrame.BehaviourCount)]
    public void BehaviourFrame() => _frame.Step();
}
