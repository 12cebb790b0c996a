using System.Numerics;

namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>
/// A headless player on a manual clock for one test: runs frames, reports the mouse, and records
/// every log message it sees (log lines go to the recorder instead of standard error).
/// </summary>
public sealed class TestPlayer : IDisposable
{
    public const double FrameSeconds = 1 / 30.0;

    private readonly ILogSink _previousSink;

    public TestPlayer(int width = 320, int height = 240)
    {
        Calls.Clear();
        _previousSink = EngineLog.Sink;
        EngineLog.Sink = Logs;
        EngineLog.LogMessageReceived += Logs.OnMessage;
        Backend = new HeadlessBackend(width, height);
        Player = new Player(Backend, Clock);
    }

    public HeadlessBackend Backend { get; }

    public Player Player { get; }

    public ManualClock Clock { get; } = new();

    public LogRecorder Logs { get; } = new();

    public DrawList DrawList => Player.DrawList;

    /// <summary>What the probes of this test did, in order ("name.Method").</summary>
    public static List<string> Calls { get; } = [];

    public void Step(int frames = 1, double seconds = FrameSeconds)
    {
        for (int i = 0; i < frames; i++)
            Player.Step(seconds);
    }

    public void Frame(int count = 1) => Step(count);

    public void MoveMouse(float x, float y)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Frame();
    }

    public void Press(float x, float y, int button = 0)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Player.Input.ReportMouseButton(button, true);
        Frame();
    }

    public void Release(float x, float y, int button = 0)
    {
        Player.Input.ReportMousePosition(new Vector2(x, y));
        Player.Input.ReportMouseButton(button, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release(x, y);
    }

    public void Dispose()
    {
        Player.Dispose();
        EngineLog.LogMessageReceived -= Logs.OnMessage;
        EngineLog.Sink = _previousSink;
    }
}
