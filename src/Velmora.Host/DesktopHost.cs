using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// The desktop stand-in for the phone's host application: routes each activity call to the service
/// that names it. The SDKs answer through <see cref="Messenger"/>; a call no service knows is logged
/// and ignored. More services join with <see cref="Add"/>.
/// </summary>
public sealed class DesktopHost : IHostApplication, IDisposable
{
    private readonly Dictionary<string, IHostCallHandler> _handlers = new(StringComparer.Ordinal);

    public DesktopHost(HostBridge bridge, string receiverObjectName = nameof(GameStart))
    {
        Messenger = new HostMessenger(bridge, receiverObjectName);
        UpdateSdk = new UpdateSdk(Messenger);
        Add(new GameToSdkHandler([UpdateSdk]));
        Sockets = new GameServerSockets(Messenger);
        Add(Sockets);
    }

    public HostMessenger Messenger { get; }

    public UpdateSdk UpdateSdk { get; }

    /// <summary>The game-server sockets the host keeps for the game.</summary>
    public GameServerSockets Sockets { get; }

    /// <summary>Makes a desktop host and plugs it into <paramref name="bridge"/>.</summary>
    public static DesktopHost PlugInto(HostBridge bridge)
    {
        var host = new DesktopHost(bridge);
        bridge.Host = host;
        return host;
    }

    /// <summary>Adds a service; a method another service already answers is refused.</summary>
    public void Add(IHostCallHandler handler)
    {
        var taken = handler.MethodNames.FirstOrDefault(_handlers.ContainsKey);
        if (taken is not null)
            throw new ArgumentException($"The host already answers {taken}.", nameof(handler));
        foreach (var name in handler.MethodNames)
            _handlers.Add(name, handler);
    }

    public void Call(string methodName, IReadOnlyList<object?> arguments)
    {
        if (_handlers.TryGetValue(methodName, out var handler))
            handler.Handle(methodName, arguments);
        else
            HostLog.Warning($"no host method {HostCallText.Describe(methodName, arguments)}; ignored.");
    }

    /// <summary>Closes the sockets it keeps.</summary>
    public void Dispose() => Sockets.Dispose();
}
