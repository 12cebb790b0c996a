namespace Velmora.Engine;

/// <summary>
/// The game's line to the host application that embeds it: calls go to named methods of the host's
/// activity; the host answers with text messages to a named method of a named scene object, delivered
/// on the main thread. Without a host plugged in, calls are logged and dropped.
/// </summary>
public sealed class HostBridge
{
    private readonly MainThreadDispatcher _dispatcher;

    internal HostBridge(MainThreadDispatcher dispatcher) => _dispatcher = dispatcher;

    /// <summary>The bridge of the running player.</summary>
    public static HostBridge Current => Player.Require().HostBridge;

    /// <summary>The host application answering the calls; null when the game runs without one.</summary>
    public IHostApplication? Host { get; set; }

    /// <summary>
    /// Calls <paramref name="methodName"/> on the host activity. Arguments are texts (or null), ints and
    /// byte arrays, as the host's method takes them; anything else is refused before the host sees it.
    /// </summary>
    public void CallActivity(string methodName, params object?[] arguments)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        foreach (var argument in arguments)
        {
            if (argument is not (null or string or int or byte[]))
                throw new ArgumentException($"The host takes texts, ints and byte arrays, not {argument.GetType().Name} ({methodName}).", nameof(arguments));
        }
        var host = Host;
        if (host is null)
        {
            EngineLog.Log($"HostBridge: no host application; {HostCallText.Describe(methodName, arguments)} dropped.");
            return;
        }
        host.Call(methodName, arguments);
    }

    /// <summary>
    /// The host's answer: <paramref name="methodName"/> of the active scene object named
    /// <paramref name="objectName"/> receives <paramref name="message"/> on the main thread, in the next
    /// frame's drain of posted work. Safe from any thread.
    /// </summary>
    public void SendMessage(string objectName, string methodName, string? message) =>
        _dispatcher.Post(() => Deliver(objectName, methodName, message));

    /// <summary>
    /// <see cref="SendMessage(string, string, string?)"/>, then <paramref name="delivered"/> on the main
    /// thread once the receiver has had it (or it was dropped): how a host paces what it sends.
    /// </summary>
    public void SendMessage(string objectName, string methodName, string? message, Action delivered) =>
        _dispatcher.Post(() =>
        {
            try
            {
                Deliver(objectName, methodName, message);
            }
            finally
            {
                delivered();
            }
        });

    private static void Deliver(string objectName, string methodName, string? message)
    {
        var receiver = SceneObject.Find(objectName);
        if (receiver is null)
        {
            EngineLog.LogWarning($"HostBridge: no active object '{objectName}' for {methodName}; message dropped.");
            return;
        }
        receiver.SendMessage(methodName, message);
    }
}
