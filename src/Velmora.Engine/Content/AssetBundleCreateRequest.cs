namespace Velmora.Engine;

/// <summary>An asynchronous bundle open; <see cref="AssetBundle"/> is set (or stays null after a log line) when it is done.</summary>
public sealed class AssetBundleCreateRequest : AsyncOperation
{
    internal AssetBundleCreateRequest()
    {
    }

    public AssetBundle? AssetBundle { get; private set; }

    internal void Finish(AssetBundle? bundle)
    {
        AssetBundle = bundle;
        Complete();
    }
}
