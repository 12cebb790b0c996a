using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// The host's way back into the game: messages to the methods of the game's SDK bridge on its scene
/// object. Safe from any thread; the bridge delivers them on the main thread.
/// </summary>
public sealed class HostMessenger(HostBridge bridge, string receiverObjectName)
{
    public string ReceiverObjectName { get; } = receiverObjectName;

    /// <summary>An SDK reply for the game itself, in the envelope the game reads.</summary>
    public void SDKCallBack2Host(string methodName, string parameters) =>
        bridge.SendMessage(ReceiverObjectName, nameof(SDKManager.SDKCallBack2Host), JsonSerializer.Serialize(
            new DwGameMessage { dwMethodName = methodName, dwParameters = parameters },
            SDKJsonContext.Default.DwGameMessage));

    /// <summary>A socket event of the host-kept game-server sockets.</summary>
    public void FromAndroid(string content) => bridge.SendMessage(ReceiverObjectName, nameof(SDKManager.FromAndroid), content);

    /// <summary>A socket event, with <paramref name="delivered"/> called once the game has had it.</summary>
    public void FromAndroid(string content, Action delivered) =>
        bridge.SendMessage(ReceiverObjectName, nameof(SDKManager.FromAndroid), content, delivered);
}
