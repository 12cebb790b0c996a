namespace Velmora.Engine;

/// <summary>
/// Decodes an asset the way a bundle load would, and checks templates and scenes against the component
/// types of the loaded assemblies, so a build can refuse content the engine could not use.
/// </summary>
public static class AssetValidator
{
    private const string Entry = "asset";
    private const string MetaEntry = "meta";

    /// <summary>Throws <see cref="InvalidDataException"/> or <see cref="TemplateException"/> saying what is wrong.</summary>
    public static void Validate(string name, AssetKind kind, byte[] bytes, byte[]? meta = null)
    {
        if (kind == AssetKind.SceneTemplate)
        {
            JsonSceneTemplate.FromJson(name, bytes).Check();
            return;
        }
        var entries = new Dictionary<string, byte[]> { [Entry] = bytes };
        if (meta is not null)
            entries[MetaEntry] = meta;
        var asset = new BundleIndexAsset(name, kind, Entry, meta is null ? null : MetaEntry);
        if (AssetDecoder.Decode(asset, new MemoryEntrySource(entries), owner: null, []) is ObjectTemplate template)
            template.Check();
    }
}
