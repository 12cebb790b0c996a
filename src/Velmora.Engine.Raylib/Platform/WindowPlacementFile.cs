using System.Text.Json;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The placement kept between runs as a small JSON file. A missing file is a first run; an unreadable or
/// malformed one is logged and ignored (the window opens at its default), and a write that fails is
/// logged: neither stops the game.
/// </summary>
public static class WindowPlacementFile
{
    public const string FileName = "window.json";

    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path))
                return null;
            var placement = JsonSerializer.Deserialize(File.ReadAllBytes(path), WindowPlacementJsonContext.Default.WindowPlacement);
            if (placement is null || placement.Width <= 0 || placement.Height <= 0)
            {
                EngineLog.LogWarning($"The window placement in {path} has no size; the window opens at its default.");
                return null;
            }
            return placement;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogWarning($"The window placement in {path} can't be read ({ex.Message}); the window opens at its default.");
            return null;
        }
    }

    public static void Save(string path, WindowPlacement placement)
    {
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { } folder)
                Directory.CreateDirectory(folder);
            string partial = path + ".partial";
            File.WriteAllBytes(partial, JsonSerializer.SerializeToUtf8Bytes(placement, WindowPlacementJsonContext.Default.WindowPlacement));
            File.Move(partial, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.LogWarning($"The window placement can't be kept in {path}: {ex.Message}");
        }
    }
}
