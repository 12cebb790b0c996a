using System.Collections.Concurrent;

namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>Keeps the lines written to the sink and the messages raised by the log event, with the thread that saw them.</summary>
public sealed class LogRecorder : ILogSink
{
    public ConcurrentQueue<(LogType Type, string Message)> Written { get; } = new();

    public List<LogEntry> Received { get; } = [];

    public void Write(LogType type, string? tag, string message) => Written.Enqueue((type, message));

    public void OnMessage(string condition, string stackTrace, LogType type) =>
        Received.Add(new LogEntry(condition, stackTrace, type, Environment.CurrentManagedThreadId));

    public IEnumerable<LogEntry> OfType(LogType type) => Received.Where(e => e.Type == type);
}
