namespace Velmora.Engine;

/// <summary>
/// Builds a bundle: the assets' files under "assets/" and the index "bundle.json", in a fixed order so
/// that the same assets always give the same bytes. As an archive, images are stored (they are
/// compressed already) and everything else deflated; as a folder (the built-in resources) the same
/// entries are plain files.
/// </summary>
public sealed class BundleWriter(string name)
{
    public const string AssetFolder = "assets/";
    private readonly List<(string Entry, byte[] Bytes)> _entries = [];
    private readonly List<BundleIndexAsset> _assets = [];

    /// <summary>Adds an asset from its file (and, for atlases and sprites, its description file); names are paths relative to the bundle's sources.</summary>
    public BundleWriter Add(string assetName, AssetKind kind, string fileName, byte[] bytes, string? metaFileName = null, byte[]? meta = null)
    {
        var entry = AssetFolder + fileName;
        EntryPath.Check(entry);
        _entries.Add((entry, bytes));
        string? metaEntry = null;
        if (metaFileName is not null)
        {
            metaEntry = AssetFolder + metaFileName;
            EntryPath.Check(metaEntry);
            _entries.Add((metaEntry, meta ?? throw new ArgumentNullException(nameof(meta))));
        }
        _assets.Add(new BundleIndexAsset(assetName, kind, entry, metaEntry));
        return this;
    }

    public byte[] ToArray()
    {
        var archive = new ArchiveWriter();
        foreach (var (entry, bytes) in _entries)
            archive.Add(entry, bytes, compress: !entry.EndsWith(".png", StringComparison.OrdinalIgnoreCase));
        archive.Add(BundleIndex.EntryName, Index().ToJson(), compress: true);
        return archive.ToArray();
    }

    /// <summary>Writes the entries as files under <paramref name="folder"/>, the index as its "bundle.json".</summary>
    public void WriteFolder(string folder)
    {
        foreach (var (entry, bytes) in _entries.Append((BundleIndex.EntryName, Index().ToJson())))
        {
            var path = Path.Combine(folder, entry);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
    }

    private BundleIndex Index() => new()
    {
        Name = name,
        Assets = _assets.OrderBy(a => a.Name, StringComparer.Ordinal).ThenBy(a => a.Kind).ThenBy(a => a.Entry, StringComparer.Ordinal).ToArray(),
        Scenes = _assets.Where(a => a.Kind == AssetKind.SceneTemplate).Select(a => a.Name).Order(StringComparer.Ordinal).ToArray(),
    };
}
