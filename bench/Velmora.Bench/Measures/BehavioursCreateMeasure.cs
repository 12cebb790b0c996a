using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// Creating Lua behaviours (a scene object, its behaviour, its script run) as a game that fills its screens
/// does: the last thousand of 10,000 made in a row, after the 9,000 before them, against the first thousand,
/// made in a fresh environment (goal: ratio ≤ 1.2, creation linear in the number). One operation is one
/// behaviour.
/// </summary>
[Measure("behaviours-create", Operation = "behaviour")]
[InvocationCount(1, 1)]
public class BehavioursCreateMeasure
{
    private const int Total = 10_000;
    private const int Thousand = 1_000;

    private const string Script = "local n = 0 function update() n = n + 1 end";

    private Player? _player;
    private int _made;

    [GlobalSetup]
    public void Setup() => LuaBehaviour.ScriptSource = static _ => System.Text.Encoding.UTF8.GetBytes(Script);

    [IterationSetup(Target = nameof(FirstThousand))]
    public void FreshEnvironment() => Fresh(0);

    [IterationSetup(Target = nameof(LastThousand))]
    public void NineThousandLive() => Fresh(Total - Thousand);

    [IterationCleanup]
    public void Cleanup()
    {
        _player?.Dispose();
        _player = null;
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        LuaBehaviour.lastGCTime = 0;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Thousand)]
    public void FirstThousand() => Make(Thousand);

    [Benchmark(OperationsPerInvoke = Thousand)]
    public void LastThousand() => Make(Thousand);

    private void Fresh(int live)
    {
        _player = new Player(new HeadlessBackend(), new ManualClock());
        _made = 0;
        // made in a row, as a screen that builds many at once: the 9,000 have had no frame yet
        Make(live);
    }

    private void Make(int count)
    {
        for (int i = 0; i < count; i++)
            new SceneObject("Unit" + _made++).AddComponent<LuaBehaviour>().LuaFile = "Unit";
    }
}
