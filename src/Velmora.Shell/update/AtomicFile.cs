using System.Text;

/// <summary>
/// Writes a file through a temporary file beside it that then replaces it in one rename, so a reader, or
/// a start after the process was killed, finds the old content whole or the new content whole. A write
/// that fails (a full disk, a folder that can't be written) removes its temporary file and throws.
/// </summary>
public static class AtomicFile
{
    /// <summary>Appended to the target's name for the file being written.</summary>
    public const string TempSuffix = ".tmp";

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var stream = Create(path, out var temp);
        try
        {
            stream.Write(bytes);
            Commit(stream, temp, path);
        }
        catch
        {
            Discard(stream, temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string text, Encoding encoding) =>
        Write(path, stream =>
        {
            using var writer = new StreamWriter(stream, encoding, leaveOpen: true);
            writer.Write(text);
        });

    /// <summary>Copies <paramref name="source"/> over <paramref name="path"/> the same way.</summary>
    public static void Copy(string source, string path) =>
        Write(path, stream =>
        {
            using var input = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.SequentialScan);
            input.CopyTo(stream);
        });

    private static void Write(string path, Action<FileStream> fill)
    {
        var stream = Create(path, out var temp);
        try
        {
            fill(stream);
            Commit(stream, temp, path);
        }
        catch
        {
            Discard(stream, temp);
            throw;
        }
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

    // the buffer that could not be written fails the close again: the temporary file goes all the same
    private static void Discard(FileStream stream, string temp)
    {
        try
        {
            stream.Dispose();
        }
        catch (IOException)
        {
        }
        try
        {
            File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
