namespace Velmora.Engine;

/// <summary>An asynchronous asset load; <see cref="Asset"/> is the asset, or null when the bundle has none of that name and type.</summary>
public sealed class AssetBundleRequest : AsyncOperation
{
    internal AssetBundleRequest()
    {
    }

    public EngineObject? Asset => AllAssets.Length > 0 ? AllAssets[0] : null;

    public EngineObject[] AllAssets { get; private set; } = [];

    internal void Finish(EngineObject[] assets)
    {
        AllAssets = assets;
        Complete();
    }
}
