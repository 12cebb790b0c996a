using Velmora.Engine;

namespace Velmora.Host.Tests.Infrastructure;

/// <summary>
/// A headless player with a desktop host behind its bridge and an object named as the game's SDK bridge
/// object that records every host message; the engine log is captured and put back on dispose.
/// </summary>
internal sealed class HostRun : IDisposable, ILogSink
{
    private readonly ILogSink _previousSink;

    public HostRun()
    {
        _previousSink = EngineLog.Sink;
        EngineLog.Sink = this;
        Player = new Player(new HeadlessBackend(), new ManualClock());
        Host = DesktopHost.PlugInto(Player.HostBridge);
        Receiver = new SceneObject(Host.Messenger.ReceiverObjectName).AddComponent<MessageRecorder>();
        Step();
    }

    public Player Player { get; }

    public DesktopHost Host { get; }

    public MessageRecorder Receiver { get; }

    public List<(LogType Type, string? Tag, string Message)> Logs { get; } = [];

    public void Step() => Player.Step(1 / 30.0);

    // the host's sockets log from their own threads
    public void Write(LogType type, string? tag, string message)
    {
        lock (Logs)
            Logs.Add((type, tag, message));
    }

    public void Dispose()
    {
        Player.Dispose();
        EngineLog.Sink = _previousSink;
    }
}
