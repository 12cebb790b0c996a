using System.Text.Json;

namespace Velmora.Engine;

/// <summary>
/// The index of a bundle, entry "bundle.json" of its archive: the named assets and the scenes.
/// A scene is an asset of kind <see cref="AssetKind.SceneTemplate"/> whose name is listed in <see cref="Scenes"/>.
/// </summary>
public sealed record BundleIndex
{
    public const string EntryName = "bundle.json";
    public const int CurrentFormat = 1;

    public int Format { get; set; } = CurrentFormat;

    /// <summary>The bundle's own name (its file name); a bundle opened from bytes takes it.</summary>
    public string? Name { get; set; }

    public IReadOnlyList<BundleIndexAsset> Assets { get; set; } = [];

    public IReadOnlyList<string> Scenes { get; set; } = [];

    public byte[] ToJson() => JsonSerializer.SerializeToUtf8Bytes(this, ContentJsonContext.Default.BundleIndex);

    /// <summary>Reads and checks an index: known format, safe entry names, scenes that are scene assets.</summary>
    public static BundleIndex Parse(ReadOnlySpan<byte> json)
    {
        BundleIndex? index;
        try
        {
            index = JsonSerializer.Deserialize(json, ContentJsonContext.Default.BundleIndex);
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"the index is not valid: {ex.Message}", ex);
        }
        if (index is null)
            throw new InvalidDataException("the index is empty");
        if (index.Format != CurrentFormat)
            throw new InvalidDataException($"the index has format {index.Format}; this engine reads format {CurrentFormat}");
        foreach (var asset in index.Assets)
        {
            if (asset is null || string.IsNullOrEmpty(asset.Name) || string.IsNullOrEmpty(asset.Entry))
                throw new InvalidDataException("the index lists an asset without a name or an entry");
            EntryPath.Check(asset.Entry);
            if (asset.Meta is not null)
                EntryPath.Check(asset.Meta);
            if (asset.Kind is AssetKind.SpriteAtlas && asset.Meta is null)
                throw new InvalidDataException($"the atlas '{asset.Name}' has no description entry");
        }
        foreach (var scene in index.Scenes)
        {
            if (!index.Assets.Any(a => a.Kind == AssetKind.SceneTemplate && a.Name == scene))
                throw new InvalidDataException($"the scene '{scene}' has no scene asset");
        }
        return index;
    }
}
