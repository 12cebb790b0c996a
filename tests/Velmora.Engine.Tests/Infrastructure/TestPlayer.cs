namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>
/// A headless player on a manual clock that records every log message it sees, for one test.
/// Log lines go to the recorder instead of standard error.
/// </summary>
public sealed class TestPlayer : IDisposable
{
    public const double Frame = 1 / 30.0;

    private readonly ILogSink _previousSink;

    public TestPlayer(ManualClock? clock = null)
    {
        Calls.Clear();
        Clock = clock ?? new ManualClock();
        _previousSink = EngineLog.Sink;
        EngineLog.Sink = Logs;
        EngineLog.LogMessageReceived += Logs.OnMessage;
        Player = new Player(new HeadlessBackend(), Clock);
    }

    public Player Player { get; }

    public ManualClock Clock { get; }

    public LogRecorder Logs { get; } = new();

    /// <summary>What the probes of this test did, in order ("name.Method").</summary>
    public static List<string> Calls { get; } = [];

    public void Step(int frames = 1, double seconds = Frame)
    {
        for (int i = 0; i < frames; i++)
            Player.Step(seconds);
    }

    public void Dispose()
    {
        Player.Dispose();
        EngineLog.LogMessageReceived -= Logs.OnMessage;
        EngineLog.Sink = _previousSink;
    }
}
