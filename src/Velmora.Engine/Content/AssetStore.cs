namespace Velmora.Engine;

/// <summary>
/// The assets of one index over its entries (a bundle, or the built-in resources folder): looks them up
/// by name, decodes each on first load and keeps it. Loads may come from the main thread and from
/// asynchronous loads at once; one lock covers decoding and the cache.
/// </summary>
internal sealed class AssetStore
{
    private readonly Lock _lock = new();
    private readonly IEntrySource _source;
    // asset name, entry path and entry file name → the assets answering to it, in index order
    private readonly Dictionary<string, List<BundleIndexAsset>> _lookup = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<BundleIndexAsset, EngineObject> _decoded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, JsonSceneTemplate> _scenes = new(StringComparer.Ordinal);
    // every engine object decoded from this store, sub-objects included; what unloading destroys
    private readonly List<EngineObject> _made = [];
    private bool _closed;

    private AssetStore(BundleIndex index, IEntrySource source)
    {
        Index = index;
        _source = source;
        foreach (var asset in index.Assets)
        {
            if (!source.Contains(asset.Entry) || (asset.Meta is not null && !source.Contains(asset.Meta)))
                throw new InvalidDataException($"the index lists '{asset.Entry}' for asset '{asset.Name}', which is missing");
            if (asset.Kind == AssetKind.SceneTemplate)
                continue;
            AddLookup(asset.Name, asset);
            AddLookup(asset.Entry, asset);
            AddLookup(asset.Entry[(asset.Entry.LastIndexOf('/') + 1)..], asset);
        }
    }

    public BundleIndex Index { get; }

    /// <summary>How messages name this store ("AssetBundle 'csv.assetbundle'", "built-in resources").</summary>
    public string Label => Bundle is { } bundle ? $"AssetBundle '{bundle.Name}'" : "built-in resources";

    /// <summary>The bundle this store belongs to; none for the built-in resources.</summary>
    public AssetBundle? Bundle { get; set; }

    /// <summary>Reads and checks the index; the store then owns the source. Faults are exceptions naming what is wrong.</summary>
    public static AssetStore Open(IEntrySource source)
    {
        try
        {
            if (!source.Contains(BundleIndex.EntryName))
                throw new InvalidDataException($"it has no index entry '{BundleIndex.EntryName}'");
            return new AssetStore(BundleIndex.Parse(source.Read(BundleIndex.EntryName)), source);
        }
        catch
        {
            source.Dispose();
            throw;
        }
    }

    public IEnumerable<BundleIndexAsset> Assets => Index.Assets.Where(a => a.Kind != AssetKind.SceneTemplate);

    public bool Contains(string name) => _lookup.ContainsKey(name);

    /// <summary>The asset of that name that is (or carries) a <paramref name="type"/>; null after a log line when it can't be read.</summary>
    public EngineObject? Load(string name, Type type)
    {
        if (!_lookup.TryGetValue(name, out var candidates))
            return null;
        foreach (var asset in candidates)
        {
            var produced = AssetDecoder.TypeOf(asset.Kind)!;
            bool carriesTexture = type == typeof(Texture2D) && asset.Kind is AssetKind.Sprite or AssetKind.SpriteAtlas;
            if (!type.IsAssignableFrom(produced) && !carriesTexture)
                continue;
            var loaded = Decode(asset);
            return loaded switch
            {
                null => null,
                Sprite sprite when carriesTexture => sprite.Texture,
                SpriteAtlas atlas when carriesTexture => atlas.Texture,
                _ => loaded,
            };
        }
        return null;
    }

    public EngineObject[] LoadAll(Type type)
    {
        var result = new List<EngineObject>();
        foreach (var asset in Assets)
        {
            if (type.IsAssignableFrom(AssetDecoder.TypeOf(asset.Kind)) && Decode(asset) is { } loaded)
                result.Add(loaded);
        }
        return result.ToArray();
    }

    public JsonSceneTemplate? FindScene(string name)
    {
        if (!Index.Scenes.Contains(name))
            return null;
        lock (_lock)
        {
            if (_scenes.TryGetValue(name, out var scene))
                return scene;
            var asset = Index.Assets.First(a => a.Kind == AssetKind.SceneTemplate && a.Name == name);
            try
            {
                scene = JsonSceneTemplate.FromJson(name, _source.Read(asset.Entry), this);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException)
            {
                EngineLog.LogError($"{Label}: scene '{name}' couldn't be read: {ex.Message}");
                return null;
            }
            _scenes[name] = scene;
            return scene;
        }
    }

    /// <summary>Closes the entries; returns every object decoded so far, for the caller to destroy or keep.</summary>
    public IReadOnlyList<EngineObject> Close()
    {
        lock (_lock)
        {
            _closed = true;
            _source.Dispose();
            var made = _made.ToArray();
            _made.Clear();
            _decoded.Clear();
            return made;
        }
    }

    private EngineObject? Decode(BundleIndexAsset asset)
    {
        lock (_lock)
        {
            if (_closed)
            {
                EngineLog.LogError($"{Label}: asset '{asset.Name}' can't be loaded, the bundle was unloaded.");
                return null;
            }
            if (_decoded.TryGetValue(asset, out var cached) && !cached.IsDestroyed)
                return cached;
            var made = new List<EngineObject>();
            try
            {
                var result = AssetDecoder.Decode(asset, _source, this, made);
                _decoded[asset] = result;
                _made.AddRange(made);
                return result;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                EngineLog.LogError($"{Label}: asset '{asset.Name}' ({asset.Kind}) couldn't be read: {ex.Message}");
                return null;
            }
        }
    }

    private void AddLookup(string key, BundleIndexAsset asset)
    {
        if (!_lookup.TryGetValue(key, out var list))
            _lookup[key] = list = [];
        if (!list.Contains(asset))
            list.Add(asset);
    }
}
