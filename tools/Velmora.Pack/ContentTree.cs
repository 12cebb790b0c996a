namespace Velmora.Pack;

/// <summary>
/// The source files of one content version by relative path ("csv/Soldier.csv"), in ordinal order.
/// Hidden files and folders (a leading ".") are no content. An update version is the base tree with the
/// update folder's files laid over it.
/// </summary>
internal sealed class ContentTree
{
    private readonly SortedDictionary<string, string> _files;

    private ContentTree(SortedDictionary<string, string> files) => _files = files;

    /// <summary>Every file under the folder (the update folder included).</summary>
    public static ContentTree FromFolder(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        var root = Path.GetFullPath(folder);
        foreach (var path in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            if (!relative.Split('/').Any(part => part.StartsWith('.')))
                files[relative] = path;
        }
        return new ContentTree(files);
    }

    public IEnumerable<string> Paths => _files.Keys;

    public bool Contains(string path) => _files.ContainsKey(path);

    public byte[] Read(string path) => File.ReadAllBytes(_files[path]);

    /// <summary>The files under a folder of the tree, relative to that folder.</summary>
    public IReadOnlyList<string> Under(string folder)
    {
        var prefix = folder + "/";
        return _files.Keys.Where(p => p.StartsWith(prefix, StringComparison.Ordinal)).Select(p => p[prefix.Length..]).ToArray();
    }

    /// <summary>The tree without one top-level folder.</summary>
    public ContentTree Without(string folder)
    {
        var prefix = folder + "/";
        return new ContentTree(new SortedDictionary<string, string>(
            _files.Where(f => !f.Key.StartsWith(prefix, StringComparison.Ordinal)).ToDictionary(), StringComparer.Ordinal));
    }

    /// <summary>This tree with the files of <paramref name="folder"/> (but <paramref name="except"/>) laid over it at the same relative paths.</summary>
    public ContentTree Overlay(string folder, string except)
    {
        var prefix = folder + "/";
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, file) in _files)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal))
                files[path] = file;
        }
        foreach (var (path, file) in _files)
        {
            if (path.StartsWith(prefix, StringComparison.Ordinal) && path[prefix.Length..] != except)
                files[path[prefix.Length..]] = file;
        }
        return new ContentTree(files);
    }
}
