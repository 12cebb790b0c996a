using BenchmarkDotNet.Attributes;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// The player's frame with 10,000 components that do nothing in Update, against a plain loop that calls the
/// same virtual method on the same objects. One operation is one frame.
/// </summary>
[Measure("frame-loop", Operation = "frame")]
public class FrameLoopMeasure
{
    private const int ComponentCount = 10_000;
    private const int Frames = 1_000;
    private const double FrameSeconds = 1 / 30.0;

    private Player _player = null!;
    private Component[] _components = null!;

    [GlobalSetup]
    public void Setup()
    {
        _player = new Player(new HeadlessBackend(), new ManualClock());
        _components = new Component[ComponentCount];
        for (int i = 0; i < ComponentCount; i++)
            _components[i] = new SceneObject($"Unit{i}").AddComponent<EmptyUpdate>();
        // the first frames run Start and move the components into the frame lists
        _player.Step(FrameSeconds);
        _player.Step(FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _player.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Frames)]
    public void PlainLoop()
    {
        var components = _components;
        for (int frame = 0; frame < Frames; frame++)
        {
            for (int i = 0; i < components.Length; i++)
                components[i].Update();
        }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void PlayerFrames()
    {
        for (int frame = 0; frame < Frames; frame++)
            _player.Step(FrameSeconds);
    }
}
