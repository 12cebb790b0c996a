namespace Velmora.DevServer.Http;

/// <summary>
/// The update sets the content server serves: "&lt;pack&gt;/update/Android/&lt;version&gt;/…" under the URL
/// path "/Android/&lt;version&gt;/…". A request path reaches files inside that folder only.
/// </summary>
internal sealed class ContentFolder(string platformFolder)
{
    /// <summary>The full path of the file a path below "/Android/" names, or null when it names none inside the folder.</summary>
    public string? Find(string? relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || relativePath.Contains('\\', StringComparison.Ordinal) || relativePath.Contains('\0', StringComparison.Ordinal))
            return null;
        var segments = relativePath.Split('/');
        if (segments.Any(s => s is "" or "." or ".."))
            return null;
        var root = Path.GetFullPath(platformFolder) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(Path.Combine(root, Path.Combine(segments)));
        return full.StartsWith(root, StringComparison.Ordinal) && File.Exists(full) ? full : null;
    }
}
