namespace Velmora.Engine;

/// <summary>
/// Decodes an asset the way a bundle load would, and checks templates and scenes against the component
/// types of the loaded assemblies, so a build can refuse content the engine could not use.
/// </summary>
public static class AssetValidator
{
    private const string Entry = "asset";
    private const string MetaEntry = "meta";

    /// <summary>
    /// The decoded asset (a scene for a scene template), templates checked; throws <see cref="InvalidDataException"/>
    /// or <see cref="TemplateException"/> saying what is wrong.
    /// </summary>
    public static object Validate(string name, AssetKind kind, byte[] bytes, byte[]? meta = null)
    {
        if (kind == AssetKind.SceneTemplate)
        {
            var scene = JsonSceneTemplate.FromJson(name, bytes);
            scene.Check();
            return scene;
        }
        var entries = new Dictionary<string, byte[]> { [Entry] = bytes };
        if (meta is not null)
            entries[MetaEntry] = meta;
        var asset = new BundleIndexAsset(name, kind, Entry, meta is null ? null : MetaEntry);
        var decoded = AssetDecoder.Decode(asset, new MemoryEntrySource(entries), owner: null, []);
        if (decoded is ObjectTemplate template)
            template.Check();
        return decoded;
    }
}
