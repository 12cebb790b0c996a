/*
 * Accepts loopback TCP connections in a background loop and gives each its own task, which echoes
 * until the peer closes. Both kinds of task watch one token, which Dispose cancels before it stops
 * the listener.
 */
using System.Net;
using System.Net.Sockets;

namespace Velmora.Bench.Measures;

/// <summary>A loopback server that sends every byte it receives straight back, on each connection it accepts.</summary>
public sealed class EchoServer : IDisposable
{
    private const int ReadSize = 64 * 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port, so EndPoint holds the real number only once Start
    /// has run.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public EchoServer()
    {
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public IPEndPoint EndPoint => (IPEndPoint)_listener.LocalEndpoint;

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            var socket = await _listener.AcceptSocketAsync(_stop.Token).ConfigureAwait(false);
            // Turns off Nagle's algorithm, which could hold small replies back.
            socket.NoDelay = true;
            _ = Task.Run(() => Echo(socket));
        }
    }

    private async Task Echo(Socket socket)
    {
        using (socket)
        {
            var buffer = new byte[ReadSize];
            try
            {
                int read;
                // A read of 0 means the peer has finished sending. The send is awaited before the
                // next receive overwrites the shared buffer.
                while ((read = await socket.ReceiveAsync(buffer, SocketFlags.None, _stop.Token).ConfigureAwait(false)) > 0)
                    await socket.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // the client or the benchmark is gone
            }
        }
    }
}
