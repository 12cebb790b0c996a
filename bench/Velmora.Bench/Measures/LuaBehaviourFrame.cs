using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>A headless player whose frame runs 1,000 Lua behaviours with an update that counts.</summary>
public sealed class LuaBehaviourFrame
{
    public const int BehaviourCount = 1_000;

    /// <summary>A function of the behaviours' update's shape, for baselines.</summary>
    public const string FunctionChunk = "local n = 0 return function() n = n + 1 end";

    private const double FrameSeconds = 1 / 30.0;
    private const string Script = "local n = 0 function update() n = n + 1 end";

    private Player _player = null!;

    public void Setup()
    {
        _player = new Player(new HeadlessBackend(), new ManualClock());
        LuaBehaviour.ScriptSource = static _ => System.Text.Encoding.UTF8.GetBytes(Script);
        for (int i = 0; i < BehaviourCount; i++)
            new SceneObject($"Unit{i}").AddComponent<LuaBehaviour>().LuaFile = "Unit";
        // the first frame runs Start and moves the behaviours into the frame lists
        _player.Step(FrameSeconds);
    }

    public void Step() => _player.Step(FrameSeconds);

    /// <summary>
    /// Leaves a fresh environment: in a short run the benchmarks share the process, and the next would
    /// otherwise run beside these 1,000 behaviours (a bigger heap for every call and every collection tick).
    /// </summary>
    public void Cleanup()
    {
        _player.Dispose();
        LuaBehaviour.ReplaceEnvironment();
        LuaBehaviour.isInit = false;
        LuaBehaviour.lastGCTime = 0;
    }
}
