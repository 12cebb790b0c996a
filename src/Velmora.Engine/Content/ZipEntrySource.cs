using ICSharpCode.SharpZipLib.Zip;

namespace Velmora.Engine;

/// <summary>
/// The entries of a zip archive. Opening checks every entry name, so an archive holding a name that
/// would escape its folder is refused whole. An archive stored inside the package is read in place
/// through the package's own stream; reads are serialised because they share it.
/// </summary>
internal sealed class ZipEntrySource : IEntrySource
{
    private readonly ZipFile _zip;
    private readonly Dictionary<string, ZipEntry> _entries = new(StringComparer.Ordinal);
    // what else must close with this archive: the package archive and file it sits in
    private readonly IDisposable[] _owned;
    private readonly Lock _lock = new();

    private ZipEntrySource(ZipFile zip, IDisposable[] owned)
    {
        _zip = zip;
        _owned = owned;
        foreach (ZipEntry entry in zip)
        {
            if (entry.IsDirectory)
                continue;
            EntryPath.Check(entry.Name);
            _entries[entry.Name] = entry;
        }
    }

    public static ZipEntrySource OpenFile(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Open(stream, []);
    }

    public static ZipEntrySource OpenMemory(byte[] bytes) => Open(new MemoryStream(bytes, writable: false), []);

    /// <summary>An archive inside the package: in place when its entry is stored, from memory when it is compressed.</summary>
    public static ZipEntrySource OpenInPackage(JarUrl url)
    {
        EntryPath.Check(url.Entry);
        var package = OpenFile(url.PackagePath);
        try
        {
            if (!package._entries.TryGetValue(url.Entry, out var entry))
                throw new FileNotFoundException($"the package '{url.PackagePath}' has no entry '{url.Entry}'");
            if (entry.CompressionMethod != CompressionMethod.Stored)
            {
                var bytes = package.Read(url.Entry);
                package.Dispose();
                return OpenMemory(bytes);
            }
            return Open(package._zip.GetInputStream(entry), [package]);
        }
        catch
        {
            package.Dispose();
            throw;
        }
    }

    public bool Contains(string entry) => _entries.ContainsKey(entry);

    /// <summary>The entry's length as the archive gives it.</summary>
    public long SizeOf(string entry) => _entries.TryGetValue(entry, out var found) ? found.Size : throw new FileNotFoundException($"the archive has no entry '{entry}'");

    public byte[] Read(string entry)
    {
        if (!_entries.TryGetValue(entry, out var found))
            throw new FileNotFoundException($"the archive has no entry '{entry}'");
        lock (_lock)
        {
            try
            {
                using var stream = _zip.GetInputStream(found);
                var bytes = new byte[found.Size];
                stream.ReadExactly(bytes);
                return bytes;
            }
            catch (ZipException ex)
            {
                throw new InvalidDataException($"entry '{entry}' is damaged: {ex.Message}", ex);
            }
            catch (EndOfStreamException ex)
            {
                throw new InvalidDataException($"entry '{entry}' is cut short", ex);
            }
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _zip.Close();
            foreach (var owned in _owned)
                owned.Dispose();
        }
    }

    private static ZipEntrySource Open(Stream stream, IDisposable[] owned)
    {
        ZipFile? zip = null;
        try
        {
            zip = new ZipFile(stream, leaveOpen: false);
            return new ZipEntrySource(zip, owned);
        }
        catch (Exception ex)
        {
            if (zip is not null)
                zip.Close();
            else
                stream.Dispose();
            if (ex is ZipException or EndOfStreamException)
                throw new InvalidDataException($"it is not a readable zip archive ({ex.Message})", ex);
            throw;
        }
    }
}
