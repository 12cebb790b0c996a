namespace Velmora.Pack;

/// <summary>
/// A build's output, made in a hidden folder beside the target and moved into place only when it is
/// whole; a build that fails leaves the target as it was.
/// </summary>
internal sealed class StagingFolder : IDisposable
{
    private readonly string _target;
    private bool _committed;

    private StagingFolder(string target, string path)
    {
        _target = target;
        Path = path;
    }

    public string Path { get; }

    public static StagingFolder Create(string target)
    {
        var parent = System.IO.Path.GetDirectoryName(target) ?? throw new ArgumentException($"'{target}' has no parent folder", nameof(target));
        Directory.CreateDirectory(parent);
        var path = System.IO.Path.Combine(parent, $".{System.IO.Path.GetFileName(target)}.staging-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return new StagingFolder(target, path);
    }

    /// <summary>Puts the staged output where the target was; the old output goes.</summary>
    public void Commit()
    {
        string? old = null;
        if (Directory.Exists(_target))
        {
            old = Path + ".old";
            Directory.Move(_target, old);
        }
        Directory.Move(Path, _target);
        _committed = true;
        if (old is not null)
            Directory.Delete(old, recursive: true);
    }

    public void Dispose()
    {
        if (!_committed && Directory.Exists(Path))
            Directory.Delete(Path, recursive: true);
    }
}
