using Velmora.Engine;

/// <summary>One bundle of the bundle cache with its use count and life; neither decides when it is unloaded.</summary>
public sealed class AssetBundleInfo
{
    public AssetBundleInfo(AssetBundle ab)
    {
        AB = ab;
    }

    /// <summary>The open bundle, named after its cache key; none once unloaded.</summary>
    public AssetBundle? AB { get; private set; }

    /// <summary>1 at creation, +1 per cache hit, -1 per release; no lower bound.</summary>
    public int RefCount { get; set; } = 1;

    public int LeftLife { get; set; } = AssetBundleManager.LIFECYCLETIMES;

    /// <summary>Unloads the bundle, keeping the assets loaded from it alive, and forgets it.</summary>
    public void Unload()
    {
        AB?.Unload(false);
        AB = null;
    }
}
