using System.Globalization;
using Velmora.Engine;

/// <summary>
/// Writes the input of every battle that starts (<see cref="BattleInput"/>) into a folder, one JSON file
/// each, for the divergence finder to replay. Off until a folder is set; the newest <see cref="KeptFiles"/>
/// are kept. A file that can't be written is a warning; the battle goes on.
/// </summary>
public static class BattleRecorder
{
    public const int KeptFiles = 100;
    public const string FilePrefix = "battle-";
    public const string FileExtension = ".json";

    private static string? s_folder;
    private static int s_count;

    /// <summary>The folder battles are recorded into, or null (the default) to record none.</summary>
    public static string? Folder
    {
        get => s_folder;
        set
        {
            s_folder = value;
            Battle.Starting = value is null ? null : Record;
        }
    }

    private static void Record(Battle battle)
    {
        if (s_folder is not { } folder)
            return;
        try
        {
            var input = BattleInput.Capture(battle);
            Directory.CreateDirectory(folder);
            string name = string.Create(CultureInfo.InvariantCulture,
                $"{FilePrefix}{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{Interlocked.Increment(ref s_count):D4}{FileExtension}");
            string path = Path.Combine(folder, name);
            string partial = path + ".partial";
            using (var file = File.Create(partial))
                input.Write(file);
            File.Move(partial, path, overwrite: true);
            DropOldest(folder);
            EngineLog.Log("battle input recorded: " + path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or InvalidDataException)
        {
            EngineLog.LogWarning($"the battle's input couldn't be recorded in {folder}: {ex.Message}");
        }
    }

    private static void DropOldest(string folder)
    {
        // the names sort by time
        var files = Directory.GetFiles(folder, FilePrefix + "*" + FileExtension).Order(StringComparer.Ordinal).ToArray();
        foreach (string old in files.Take(Math.Max(0, files.Length - KeptFiles)))
            File.Delete(old);
    }
}
