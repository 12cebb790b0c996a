/// <summary>One asynchronous load waiting for its bundle: the asset kind, the names, and whom to answer.</summary>
public sealed class LoadAssetRequest(Type assetType, List<string> assetNames, AssetLoadCallback? luaFunc)
{
    public Type assetType = assetType;

    public List<string> assetNames = assetNames;

    /// <summary>Let go of once it has been answered.</summary>
    public AssetLoadCallback? luaFunc = luaFunc;
}
