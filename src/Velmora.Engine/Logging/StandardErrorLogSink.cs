namespace Velmora.Engine;

/// <summary>Writes "[Level] tag: message" lines to standard error, dropping those below the minimum level.</summary>
public sealed class StandardErrorLogSink(LogType minimum = LogType.Log) : ILogSink
{
    private readonly Lock _gate = new();

    public LogType Minimum { get; set; } = minimum;

    public void Write(LogType type, string? tag, string message)
    {
        if (Rank(type) < Rank(Minimum))
            return;
        var line = tag is null ? $"[{type}] {message}" : $"[{type}] {tag}: {message}";
        lock (_gate)
            Console.Error.WriteLine(line);
    }

    /// <summary>Orders the types from least to most severe.</summary>
    public static int Rank(LogType type) => type switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        LogType.Assert => 2,
        LogType.Error => 3,
        _ => 4,
    };
}
