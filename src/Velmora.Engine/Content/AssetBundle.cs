namespace Velmora.Engine;

/// <summary>
/// One archive of named assets. Opening never throws: a missing file, bytes that are no bundle or a bad
/// index give null after an engine log line. Assets are decoded on first load and kept by the bundle;
/// a bundle with scenes offers them to the scene loader while it is loaded.
/// </summary>
public sealed class AssetBundle : EngineObject, ISceneSource
{
    private static readonly List<AssetBundle> s_loaded = [];
    private readonly AssetStore _store;
    private bool _unloaded;

    private AssetBundle(AssetStore store, string name) : base(name)
    {
        _store = store;
        store.Bundle = this;
    }

    /// <summary>The bundles open now, in the order they were opened.</summary>
    public static IReadOnlyList<AssetBundle> AllLoadedAssetBundles => s_loaded.ToArray();

    public bool IsStreamedSceneAssetBundle => _store.Index.Scenes.Count > 0;

    /// <summary>Opens a bundle file, or a bundle inside the installed package ("jar:file://package!/entry").</summary>
    public static AssetBundle? LoadFromFile(string path) => Register(Open(path), FileName(path));

    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => OpenAsync(() => Open(path), FileName(path));

    /// <summary>Opens a bundle from its bytes; it takes the name its index gives.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary) => Register(Open(binary), null);

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary) => OpenAsync(() => Open(binary), null);

    /// <summary>The scenes of the bundle, by name (the scene loader's names).</summary>
    public string[] GetAllScenePaths() => _store.Index.Scenes.ToArray();

    public string[] GetAllAssetNames() => _store.Assets.Select(a => a.Name).ToArray();

    /// <summary>Whether an asset answers to the name: its own, its entry's path or its entry's file name, in any case.</summary>
    public bool Contains(string name) => !_unloaded && _store.Contains(name);

    public T? LoadAsset<T>(string name) where T : EngineObject => LoadAsset(name, typeof(T)) as T;

    public EngineObject? LoadAsset(string name) => LoadAsset(name, typeof(EngineObject));

    public EngineObject? LoadAsset(string name, Type type) => Loadable() ? _store.Load(name, type) : null;

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : EngineObject => LoadAssetAsync(name, typeof(T));

    /// <summary>Decodes the asset off the main thread; the request completes on the main thread.</summary>
    public AssetBundleRequest LoadAssetAsync(string name, Type type) =>
        Run(() => Loadable() && _store.Load(name, type) is { } asset ? [asset] : []);

    public EngineObject[] LoadAllAssets() => LoadAllAssets(typeof(EngineObject));

    public T[] LoadAllAssets<T>() where T : EngineObject => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    public EngineObject[] LoadAllAssets(Type type) => Loadable() ? _store.LoadAll(type) : [];

    public AssetBundleRequest LoadAllAssetsAsync(Type type) => Run(() => Loadable() ? _store.LoadAll(type) : []);

    /// <summary>
    /// Closes the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it are destroyed
    /// now; without, they stay usable until <see cref="Resources.UnloadUnusedAssets"/> finds nothing using them.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded)
            return;
        _unloaded = true;
        s_loaded.Remove(this);
        Player.Current?.Scenes.RemoveSource(this);
        var made = _store.Close();
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in made)
                DestroyImmediate(asset);
        }
        else
        {
            UnusedAssets.Release(Name, made);
        }
        base.DestroyNow();
    }

    SceneTemplate? ISceneSource.FindScene(string name) => _unloaded ? null : _store.FindScene(name);

    private protected override void DestroyNow() => Unload(false);

    private bool Loadable()
    {
        if (!_unloaded)
            return true;
        EngineLog.LogError($"AssetBundle '{Name}' was unloaded; nothing can be loaded from it.");
        return false;
    }

    private static string FileName(string path) => Path.GetFileName(JarUrl.TryParse(path, out var jar) ? jar.Entry : path);

    private static AssetStore? Open(string path) =>
        TryOpen($"'{path}'", () => JarUrl.TryParse(path, out var jar)
            ? ZipEntrySource.OpenInPackage(jar)
            : ZipEntrySource.OpenFile(path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(path).LocalPath : path));

    private static AssetStore? Open(byte[] binary) => TryOpen($"memory ({binary.Length} bytes)", () => ZipEntrySource.OpenMemory(binary));

    private static AssetStore? TryOpen(string from, Func<IEntrySource> open)
    {
        try
        {
            return AssetStore.Open(open());
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            EngineLog.LogError($"AssetBundle couldn't be opened from {from}: {ex.Message}");
            return null;
        }
    }

    /// <summary>Makes the bundle of an opened store and lists it (main thread).</summary>
    private static AssetBundle? Register(AssetStore? store, string? fileName)
    {
        if (store is null)
            return null;
        var bundle = new AssetBundle(store, fileName ?? store.Index.Name ?? string.Empty);
        s_loaded.Add(bundle);
        if (bundle.IsStreamedSceneAssetBundle)
            Player.Current?.Scenes.AddSource(bundle);
        return bundle;
    }

    private static AssetBundleCreateRequest OpenAsync(Func<AssetStore?> open, string? fileName)
    {
        var request = new AssetBundleCreateRequest();
        var dispatcher = Player.Require().Dispatcher;
        _ = Task.Run(() =>
        {
            var store = open();
            dispatcher.Post(() => request.Finish(Register(store, fileName)));
        });
        return request;
    }

    private static AssetBundleRequest Run(Func<EngineObject[]> load)
    {
        var request = new AssetBundleRequest();
        var dispatcher = Player.Require().Dispatcher;
        _ = Task.Run(() =>
        {
            var assets = load();
            dispatcher.Post(() => request.Finish(assets));
        });
        return request;
    }
}
