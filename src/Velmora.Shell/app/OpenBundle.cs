using System.Globalization;
using Velmora.Engine;

/// <summary>A bundle open at the time of a leak report, with who keeps it open.</summary>
public sealed record OpenBundle(string Name, string Status, bool IsLeak)
{
    /// <summary>Every bundle open now: in the cache (with its count), kept on purpose, or open outside the cache.</summary>
    public static List<OpenBundle> All()
    {
        var cached = new Dictionary<AssetBundle, AssetBundleInfo>(ReferenceEqualityComparer.Instance);
        foreach (var info in AssetBundleManager.abInfoMap.Values)
        {
            if (info.AB is { } ab)
                cached.TryAdd(ab, info);
        }
        var bundles = new List<OpenBundle>();
        foreach (var bundle in AssetBundle.AllLoadedAssetBundles)
        {
            if (cached.TryGetValue(bundle, out var info))
                bundles.Add(new OpenBundle(bundle.Name, "in the bundle cache, count " + info.RefCount.ToString(CultureInfo.InvariantCulture), false));
            else if (ReferenceEquals(bundle, AssetBundleManager.LoadLuaAB()))
                bundles.Add(new OpenBundle(bundle.Name, "the Lua code bundle", false));
            else if (ReferenceEquals(bundle, GameStart.EmptySceneAssetBundle))
                bundles.Add(new OpenBundle(bundle.Name, "the empty scene's bundle, kept for restarts", false));
            else
                bundles.Add(new OpenBundle(bundle.Name, "open outside the bundle cache and never unloaded", true));
        }
        return bundles;
    }
}
