using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Velmora.Testing;

/// <summary>A game server stand-in on a loopback port chosen by the system: it accepts connections and lets the test act for each.</summary>
internal sealed class TcpTestServer : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly BlockingCollection<TcpTestPeer> _accepted = [];
    private readonly List<TcpTestPeer> _peers = [];
    private readonly CancellationTokenSource _stop = new();

    /// <param name="dualStack">Listens on IPv6 and IPv4 loopback alike, for clients that resolve "localhost".</param>
    public TcpTestServer(bool dualStack = false)
    {
        _listener = dualStack && Socket.OSSupportsIPv6 ? new TcpListener(IPAddress.IPv6Any, 0) : new TcpListener(IPAddress.Loopback, 0);
        if (dualStack && Socket.OSSupportsIPv6)
            _listener.Server.DualMode = true;
        _listener.Start();
        // off any synchronisation context a running player installs on the test thread
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public IPEndPoint EndPoint => new(IPAddress.Loopback, Port);

    /// <summary>A loopback port that nobody listens on.</summary>
    public static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>The next connection a client made.</summary>
    public TcpTestPeer Accept()
    {
        if (!_accepted.TryTake(out var peer, Patience))
            Assert.Fail("no client connected");
        return peer;
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        lock (_peers)
            _peers.ForEach(p => p.Dispose());
    }

    private async Task AcceptLoop()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptSocketAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            var peer = new TcpTestPeer(socket);
            lock (_peers)
                _peers.Add(peer);
            _accepted.Add(peer);
        }
    }
}
