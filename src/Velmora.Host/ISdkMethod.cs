namespace Velmora.Host;

/// <summary>One call of the host's SDKs, reached through "gameToSDK" by its method name.</summary>
public interface ISdkMethod
{
    string MethodName { get; }

    void Handle(string parameters);
}
