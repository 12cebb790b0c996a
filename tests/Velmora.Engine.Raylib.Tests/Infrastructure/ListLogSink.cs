namespace Velmora.Engine.Raylib.Tests;

/// <summary>Keeps every log line as "Type: text".</summary>
internal sealed class ListLogSink(List<string> lines) : ILogSink
{
    public void Write(LogType type, string? tag, string message)
    {
        lock (lines)
            lines.Add($"{type}: {message}");
    }
}
