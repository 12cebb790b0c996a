using Velmora.Engine;

/// <summary>
/// Pictures of the game for its documents, asked for by the scripts: <see cref="Take"/> saves the next
/// presented frame as "&lt;Folder&gt;/&lt;name&gt;.png". Without a folder (the executable's screenshot
/// setting) it does nothing, so the scripts may call it unconditionally.
/// </summary>
public static class Screenshots
{
    public const string Extension = ".png";

    // names asked for since the last presented frame, in the order asked
    private static readonly List<string> s_pending = [];
    private static Player? s_watched;

    /// <summary>The folder that receives the pictures; null turns the hook off.</summary>
    public static string? Folder { get; set; }

    /// <summary>
    /// Saves the next presented frame as <paramref name="name"/> + ".png" in <see cref="Folder"/>; true when it
    /// will. A name is one file name without folders: any other is refused with a warning.
    /// </summary>
    public static bool Take(string name)
    {
        if (Folder is null)
            return false;
        if (!IsFileName(name))
        {
            Log.Warning("Screenshots: \"{0}\" is no file name; nothing is saved", name);
            return false;
        }
        var player = Player.Require();
        if (!ReferenceEquals(s_watched, player))
        {
            if (s_watched is not null)
                s_watched.FramePresented -= SavePending;
            s_pending.Clear();
            s_watched = player;
            player.FramePresented += SavePending;
        }
        s_pending.Add(name);
        return true;
    }

    private static bool IsFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name is not "." and not ".."
        && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\']) < 0;

    private static void SavePending()
    {
        if (s_pending.Count == 0 || Folder is not { } folder || s_watched is not { } player)
        {
            s_pending.Clear();
            return;
        }
        var frame = player.Backend.CaptureFrame();
        byte[] png = frame.EncodeToPng();
        EngineObject.DestroyImmediate(frame);
        foreach (var name in s_pending)
        {
            var path = Path.Combine(folder, name + Extension);
            try
            {
                Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, png);
                EngineLog.Log("Screenshots: saved " + path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // a picture that cannot be written is no fault of the game
                Log.Warning("Screenshots: {0} not saved: {1}", path, e.Message);
            }
        }
        s_pending.Clear();
    }
}
