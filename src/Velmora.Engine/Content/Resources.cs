namespace Velmora.Engine;

/// <summary>
/// Assets shipped beside the executable rather than in bundles: a folder laid out like an unpacked
/// bundle (an index "bundle.json" and the files it lists), addressed by path without extension such as
/// "AssetLoad/AssetLoad". Loaded assets are kept for the life of the process.
/// </summary>
public static class Resources
{
    public const string DefaultFolderName = "BuiltinResources";
    private static string s_root = Path.Combine(AppContext.BaseDirectory, DefaultFolderName);
    private static AssetStore? s_store;
    private static bool s_reported;
    private static readonly Lock s_lock = new();

    /// <summary>The built-in resources folder; set by the executable. Changing it forgets what was read from the old one.</summary>
    public static string Root
    {
        get => s_root;
        set
        {
            lock (s_lock)
            {
                s_root = Path.GetFullPath(value);
                s_store = null;
                s_reported = false;
            }
        }
    }

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    /// <summary>The resource at that path, or null (a path that would leave the folder is refused with a log line).</summary>
    public static EngineObject? Load(string path, Type type)
    {
        if (EntryPath.FindProblem(path) is { } problem)
        {
            EngineLog.LogError($"Resources.Load('{path}') is refused: {problem}.");
            return null;
        }
        return Store()?.Load(path, type);
    }

    /// <summary>
    /// Frees one loaded asset (not a scene object or component): it is destroyed, and a later load from
    /// its bundle or the built-in resources decodes it again.
    /// </summary>
    public static void UnloadAsset(EngineObject asset)
    {
        if (asset is SceneObject or Component or AssetBundle)
            throw new ArgumentException($"UnloadAsset frees assets; '{asset.Name}' is a {asset.GetType().Name}.", nameof(asset));
        EngineObject.DestroyImmediate(asset);
    }

    /// <summary>
    /// On the next frame, destroys the assets of bundles unloaded with their objects kept that no component
    /// of the running scene still holds.
    /// </summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var operation = new ContentOperation();
        Player.Require().Dispatcher.Post(() =>
        {
            UnusedAssets.Sweep();
            operation.Finish();
        });
        return operation;
    }

    /// <summary>
    /// The assets of bundles unloaded with their objects kept that a component of the running scene still
    /// holds (what <see cref="UnloadUnusedAssets"/> must spare), each with its bundle, component and field.
    /// </summary>
    public static IReadOnlyList<HeldAsset> FindHeldAssetsOfUnloadedBundles() => UnusedAssets.Held();

    /// <summary>The store of the folder's index; a missing or broken index is logged once per folder.</summary>
    private static AssetStore? Store()
    {
        lock (s_lock)
        {
            if (s_store is not null)
                return s_store;
            try
            {
                s_store = AssetStore.Open(new FolderEntrySource(s_root));
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                if (!s_reported)
                    EngineLog.LogError($"The built-in resources in '{s_root}' can't be read: {ex.Message}");
                s_reported = true;
            }
            return s_store;
        }
    }
}
