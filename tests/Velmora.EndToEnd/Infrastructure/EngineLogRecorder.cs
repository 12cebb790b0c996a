/*
 * Subscribes to the engine's log event on construction and appends each message's text to a list
 * until Dispose unsubscribes, so create it before the host whose lines a test checks.
 */
using Velmora.Engine;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Keeps every engine log message raised while it lives.</summary>
public sealed class EngineLogRecorder : IDisposable
{
    private readonly List<string> _messages = [];

    public EngineLogRecorder() => EngineLog.LogMessageReceived += OnMessage;

    public IReadOnlyList<string> Messages => _messages;

    /// <summary>
    /// Position of the first message containing the text, or -1 when there is none.
    /// </summary>
    public int IndexOf(string text) => _messages.FindIndex(m => m.Contains(text, StringComparison.Ordinal));

    public void Dispose() => EngineLog.LogMessageReceived -= OnMessage;

    private void OnMessage(string condition, string stackTrace, LogType type) => _messages.Add(condition);
}
