using System.Text.Json;

namespace Velmora.DevServer.Http;

/// <summary>The crash reports received, one JSON object a line in a file, in arrival order.</summary>
public sealed class CrashReportStore
{
    private readonly Lock _lock = new();

    public CrashReportStore(string filePath)
    {
        FilePath = Path.GetFullPath(filePath);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
    }

    public string FilePath { get; }

    /// <summary>Appends the report as one compact line.</summary>
    public void Add(JsonElement report)
    {
        var line = JsonSerializer.Serialize(report) + "\n";
        lock (_lock)
            File.AppendAllText(FilePath, line);
    }

    /// <summary>The reports stored so far.</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        lock (_lock)
        {
            if (!File.Exists(FilePath))
                return [];
            return [.. File.ReadLines(FilePath).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone())];
        }
    }
}
