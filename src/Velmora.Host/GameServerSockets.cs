using System.Net;
using Common;
using Velmora.Engine;

namespace Velmora.Host;

/// <summary>
/// The game-server sockets the host keeps for the game, one per tag: "ConnectTcpSocket",
/// "SendTcpManagerData" and "DisConnectTcpManager" act on the tag's socket, and what happens on it goes
/// back to the game's SDK bridge as socket events ("OnConnectedToServer", "OnSend", "OnReceive" with the
/// received bytes in Base64, "OnError" with a text, "OnDisConnect" when the server closed or reset it).
/// The host does not frame: it hands the bytes on in the order they came. A disconnect the game asked
/// for is not reported back. Each socket reads only while what it handed on has mostly reached the game
/// (<see cref="HostReceiveWindow"/>), and not at all between the game's "PauseTcpReceive" and
/// "ResumeTcpReceive".
/// </summary>
public sealed class GameServerSockets(HostMessenger messenger) : IHostCallHandler, IDisposable
{
    private readonly Dictionary<string, (TcpConnection Socket, HostReceiveWindow Window)> _sockets = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> MethodNames =>
        [MyTcpClientAsBase.ConnectTcpSocket, MyTcpClientAsBase.SendTcpManagerData, MyTcpClientAsBase.DisConnectTcpManager,
         MyTcpClientAsBase.PauseTcpReceive, MyTcpClientAsBase.ResumeTcpReceive];

    /// <summary>Whether the socket of <paramref name="tag"/> was asked to stop reading; false when there is none.</summary>
    public bool IsReceivePaused(string tag) => _sockets.TryGetValue(tag, out var socket) && socket.Window.IsPaused;

    public void Handle(string methodName, IReadOnlyList<object?> arguments)
    {
        switch (methodName, arguments)
        {
            case (MyTcpClientAsBase.ConnectTcpSocket, [string address, int port, string tag]):
                Connect(address, port, tag);
                break;
            case (MyTcpClientAsBase.SendTcpManagerData, [byte[] bytes, string tag]):
                Send(bytes, tag);
                break;
            case (MyTcpClientAsBase.DisConnectTcpManager, [string tag]):
                Close(tag);
                break;
            case (MyTcpClientAsBase.PauseTcpReceive or MyTcpClientAsBase.ResumeTcpReceive, [string tag]):
                if (_sockets.TryGetValue(tag, out var socket))
                    socket.Window.Pause(methodName == MyTcpClientAsBase.PauseTcpReceive);
                break;
            default:
                throw new ArgumentException($"The host cannot read {HostCallText.Describe(methodName, arguments)}.", nameof(arguments));
        }
    }

    public void Dispose()
    {
        foreach (var tag in _sockets.Keys.ToArray())
            Close(tag);
    }

    private void Connect(string address, int port, string tag)
    {
        Close(tag);
        var window = new HostReceiveWindow();
        var socket = new TcpConnection(new RawBytesPackage(), window);
        socket.Connected += () => Report("OnConnectedToServer", tag);
        socket.ConnectFailed += error => Report("OnError", tag, error);
        socket.MessageReceived += bytes =>
        {
            window.Handed(bytes.Length);
            messenger.FromAndroid("OnReceive," + tag + "," + Convert.ToBase64String(bytes), () => window.Delivered(bytes.Length));
        };
        socket.Sent += _ => Report("OnSend", tag);
        socket.Disconnected += () => Report("OnDisConnect", tag);
        _sockets[tag] = (socket, window);
        if (!IPAddress.TryParse(address, out var ip))
        {
            Report("OnError", tag, "not an address: " + address);
            return;
        }
        socket.Connect(new IPEndPoint(ip, port));
    }

    private void Send(byte[] bytes, string tag)
    {
        try
        {
            (_sockets.TryGetValue(tag, out var socket) ? socket.Socket : throw new InvalidOperationException("no socket " + tag)).Send(bytes);
        }
        catch (InvalidOperationException e)
        {
            Report("OnError", tag, e.Message);
        }
    }

    private void Close(string tag)
    {
        if (_sockets.Remove(tag, out var socket))
            socket.Socket.Dispose();
    }

    // the event's fields are comma-separated, so an error text carries none
    private void Report(string eventName, string tag, string? error = null) =>
        messenger.FromAndroid(error is null ? eventName + "," + tag : eventName + "," + tag + ",," + error.Replace(',', ' '));
}
