namespace Velmora.Engine;

/// <summary>The files under one folder, addressed by relative path; a path that would leave the folder is refused.</summary>
internal sealed class FolderEntrySource(string root) : IEntrySource
{
    private readonly string _root = Path.GetFullPath(root);

    public bool Contains(string entry) => EntryPath.FindProblem(entry) is null && File.Exists(Resolve(entry));

    public byte[] Read(string entry) => File.ReadAllBytes(Resolve(entry));

    public void Dispose()
    {
    }

    private string Resolve(string entry)
    {
        EntryPath.Check(entry);
        var path = Path.GetFullPath(Path.Combine(_root, entry));
        if (!path.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new InvalidDataException($"entry '{entry}' is refused: it leads outside '{_root}'");
        return path;
    }
}
