using System.Text;

/// <summary>
/// Writes a file through a temporary file beside it that then replaces it in one rename, so a reader, or
/// a start after the process was killed, finds the old content whole or the new content whole.
/// </summary>
public static class AtomicFile
{
    /// <summary>Appended to the target's name for the file being written.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = Create(path, out var temp);
        stream.Write(bytes);
        Commit(stream, temp, path);
    }

    public static void WriteAllText(string path, string text, Encoding encoding)
    {
        using var stream = Create(path, out var temp);
        using (var writer = new StreamWriter(stream, encoding, leaveOpen: true))
            writer.Write(text);
        Commit(stream, temp, path);
    }

    /// <summary>Copies <paramref name="source"/> over <paramref name="path"/> the same way.</summary>
    public static void Copy(string source, string path)
    {
        using var stream = Create(path, out var temp);
        using (var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.SequentialScan))
            input.CopyTo(stream);
        Commit(stream, temp, path);
    }

    private static FileStream Create(string path, out string temp)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        temp = path + TempSuffix;
        return new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None);
    }

    private static void Commit(FileStream stream, string temp, string path)
    {
        stream.Flush(flushToDisk: true);
        stream.Dispose();
        File.Move(temp, path, overwrite: true);
    }
}
