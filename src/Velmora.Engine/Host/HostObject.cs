namespace Velmora.Engine;

/// <summary>Handle of the host's activity: its methods are called by name through the bridge.</summary>
public sealed class HostObject
{
    private readonly HostBridge _bridge;

    internal HostObject(HostBridge bridge) => _bridge = bridge;

    /// <inheritdoc cref="HostBridge.CallActivity"/>
    public void Call(string methodName, params object?[] arguments) => _bridge.CallActivity(methodName, arguments);
}
