/// <summary>
/// A folder of content sources read by asset name, as the packed bundles would be: a file answers to its
/// name with and without its extension, in any letter case, wherever it sits below the folder. The
/// folder is looked through again for a name it did not know, so new files are found.
/// </summary>
public sealed class SourceFolder
{
    private readonly string _extension;
    private Dictionary<string, string> _byName = new(StringComparer.OrdinalIgnoreCase);
    // what each file was at the last look, to tell which ones changed since
    private Dictionary<string, (DateTime Written, long Length)> _seen = new(StringComparer.Ordinal);

    /// <param name="path">the folder</param>
    /// <param name="extension">the one kind of file it holds, such as ".lua"</param>
    public SourceFolder(string path, string extension)
    {
        Path = System.IO.Path.GetFullPath(path);
        _extension = extension;
        Changed();
    }

    public string Path { get; }

    /// <summary>The file's bytes, or null when the folder holds no file of that name.</summary>
    public byte[]? Read(string name)
    {
        if (!_byName.TryGetValue(name, out var file) || !File.Exists(file))
        {
            _byName = Index(Files());
            if (!_byName.TryGetValue(name, out file))
                return null;
        }
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (IOException)
        {
            // removed, or held by an editor saving it, at this moment: as good as missing
            return null;
        }
    }

    /// <summary>Looks through the folder again; the files, relative to it, that are new or were written since the last look.</summary>
    public IReadOnlyList<string> Changed()
    {
        var files = Files();
        var seen = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        var changed = new List<string>();
        foreach (var file in files)
        {
            var info = new FileInfo(file);
            var state = (info.LastWriteTimeUtc, info.Length);
            seen[file] = state;
            if (!_seen.TryGetValue(file, out var before) || before != state)
                changed.Add(System.IO.Path.GetRelativePath(Path, file).Replace('\\', '/'));
        }
        _byName = Index(files);
        _seen = seen;
        return changed;
    }

    // in path order, so of two files of one name the same one always answers
    private string[] Files() => Directory.Exists(Path)
        ? [.. Directory.EnumerateFiles(Path, "*" + _extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal)]
        : [];

    private static Dictionary<string, string> Index(string[] files)
    {
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var file in files)
        {
            var name = System.IO.Path.GetFileName(file);
            byName.TryAdd(name, file);
            byName.TryAdd(System.IO.Path.GetFileNameWithoutExtension(name), file);
        }
        return byName;
    }
}
