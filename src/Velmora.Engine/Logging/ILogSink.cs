namespace Velmora.Engine;

/// <summary>Where written log lines end up (standard error, a test's list).</summary>
public interface ILogSink
{
    void Write(LogType type, string? tag, string message);
}
