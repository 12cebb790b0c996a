namespace Velmora.Engine;

/// <summary>
/// Finds the asset a template names as "bundle/asset": in the template's own store first (a built-in
/// template also by its whole path among the built-in resources), then in every loaded bundle of that
/// name, in the order they were loaded. "bundle" matches a bundle's name with or without ".assetbundle";
/// a name without a bundle part is looked for in the template's own bundle only.
/// </summary>
internal static class AssetLookup
{
    private const string BundleExtension = ".assetbundle";

    public static EngineObject? Find(string path, Type type, AssetStore? owner)
    {
        int slash = path.LastIndexOf('/');
        var bundleName = slash < 0 ? string.Empty : path[..slash];
        var assetName = path[(slash + 1)..];
        if (owner is { Bundle: null } && owner.Load(path, type) is { } builtIn)
            return builtIn;
        // a bundle unloaded since the template was loaded is looked for among the loaded ones like any other
        if (owner?.Bundle is { IsDestroyed: false } own && (bundleName.Length == 0 || Answers(own, bundleName))
            && own.LoadAsset(assetName, type) is { } fromOwn)
            return fromOwn;
        if (bundleName.Length == 0)
            return null;
        foreach (var bundle in AssetBundle.AllLoadedAssetBundles)
        {
            if (bundle != owner?.Bundle && Answers(bundle, bundleName) && bundle.LoadAsset(assetName, type) is { } found)
                return found;
        }
        return null;
    }

    private static bool Answers(AssetBundle bundle, string name) =>
        string.Equals(bundle.Name, name, StringComparison.OrdinalIgnoreCase)
        || string.Equals(bundle.Name, name + BundleExtension, StringComparison.OrdinalIgnoreCase);
}
