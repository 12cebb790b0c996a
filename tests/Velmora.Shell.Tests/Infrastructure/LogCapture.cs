using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>Takes the engine's log sink for a test and keeps every written line; the old sink comes back on dispose.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    private readonly ILogSink _previous;
    private readonly Lock _gate = new();
    private readonly List<(LogType Type, string? Tag, string Message)> _lines = [];

    public LogCapture()
    {
        _previous = EngineLog.Sink;
        EngineLog.Sink = this;
    }

    public IReadOnlyList<(LogType Type, string? Tag, string Message)> All
    {
        get
        {
            lock (_gate)
                return _lines.ToArray();
        }
    }

    /// <summary>The lines written through the shell's facade (tag "Velmora").</summary>
    public IReadOnlyList<string> Shell => All.Where(l => l.Tag == GameStart.PROJECT_NAME).Select(l => l.Message).ToArray();

    public bool Contains(string message) => All.Any(l => l.Message == message);

    public void Clear()
    {
        lock (_gate)
            _lines.Clear();
    }

    public void Write(LogType type, string? tag, string message)
    {
        lock (_gate)
            _lines.Add((type, tag, message));
    }

    public void Dispose() => EngineLog.Sink = _previous;
}
