using System.IO.Compression;

namespace Velmora.Engine;

/// <summary>
/// Writes a zip archive that depends only on what was added: entries in name order, one fixed time
/// stamp, each entry stored or deflated as asked. Names must be safe relative paths.
/// </summary>
public sealed class ArchiveWriter
{
    /// <summary>The stamp every entry carries (the earliest a zip can hold).</summary>
    public static readonly DateTimeOffset FixedTime = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly SortedDictionary<string, (byte[] Bytes, bool Compress)> _entries = new(StringComparer.Ordinal);

    public ArchiveWriter Add(string name, byte[] bytes, bool compress)
    {
        EntryPath.Check(name);
        if (!_entries.TryAdd(name, (bytes, compress)))
            throw new ArgumentException($"entry '{name}' is added twice", nameof(name));
        return this;
    }

    public void WriteTo(Stream stream)
    {
        using var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true);
        foreach (var (name, (bytes, compress)) in _entries)
        {
            var entry = zip.CreateEntry(name, compress ? CompressionLevel.Optimal : CompressionLevel.NoCompression);
            entry.LastWriteTime = FixedTime;
            using var body = entry.Open();
            body.Write(bytes);
        }
    }

    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        WriteTo(stream);
        return stream.ToArray();
    }
}
