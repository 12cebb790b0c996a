/*
 * Lets tests exercise timeouts and cancellation: a client connects, but no byte ever comes back.
 * Hold accepts connections on the thread pool and keeps them in a list until Dispose closes them.
 */
using System.Net;
using System.Net.Sockets;

namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>Accepts connections on a free loopback port and never answers, as a hung server does.</summary>
public sealed class SilentServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Keeps accepted clients reachable, since a collected socket would be closed and end the
    /// silence. Hold adds from a pool thread while Dispose walks the list, so both lock it.
    /// </summary>
    private readonly List<TcpClient> _held = [];
    private readonly CancellationTokenSource _stop = new();

    public SilentServer()
    {
        _listener.Start();
        _ = Task.Run(Hold);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public void Dispose()
    {
        // Accepting is stopped before the held connections are closed.
        _stop.Cancel();
        _listener.Stop();
        lock (_held)
        {
            foreach (var client in _held)
                client.Dispose();
        }
    }

    private async Task Hold()
    {
        try
        {
            while (true)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_held)
                    _held.Add(client);
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }
}
