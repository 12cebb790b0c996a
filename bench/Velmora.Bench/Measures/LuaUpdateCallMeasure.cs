using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// 1,000 Lua behaviours each calling their script's update in the player's frame, against NLua's own
/// call path (<see cref="LuaFunction.Call(object[])"/>) over functions of the same shape in the same
/// environment. One operation is one update call (the frame's cost shared out over the behaviours).
/// </summary>
[Measure("lua-update-call", Operation = "call")]
public class LuaUpdateCallMeasure
{
    private const int BehaviourCount = 1_000;
    private const double FrameSeconds = 1 / 30.0;

    private const string Script = "local n = 0 function update() n = n + 1 end";

    private Player _player = null!;
    private LuaFunction[] _functions = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new HeadlessBackend(), new ManualClock());
        LuaBehaviour.ScriptSource = static _ => System.Text.Encoding.UTF8.GetBytes(Script);
        _functions = new LuaFunction[BehaviourCount];
        for (int i = 0; i < BehaviourCount; i++)
        {
            new SceneObject($"Unit{i}").AddComponent<LuaBehaviour>().LuaFile = "Unit";
            _functions[i] = (LuaFunction)LuaBehaviour.luaEnv.DoString("local n = 0 return function() n = n + 1 end")[0]!;
        }
        // the first frame runs Start and moves the behaviours into the frame lists
        _player.Step(FrameSeconds);
    }

    /// <summary>
    /// Leaves a fresh environment: in a short run both benchmarks share the process, and the second would
    /// otherwise run beside the first one's 1,000 behaviours and functions (a bigger heap for every call
    /// and every collection tick).
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _player.Dispose();
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        LuaBehaviour.lastGCTime = 0;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = BehaviourCount)]
    public void NLuaCall()
    {
        var functions = _functions;
        for (int i = 0; i < functions.Length; i++)
            functions[i].Call();
    }

    [Benchmark(OperationsPerInvoke = BehaviourCount)]
    public void BehaviourFrame() => _player.Step(FrameSeconds);
}
