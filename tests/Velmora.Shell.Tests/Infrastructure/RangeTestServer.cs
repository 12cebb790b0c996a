using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A loopback HTTP server of one file at every path, for the ranged downloader: it answers HEAD with the
/// file's length and a ranged GET as <see cref="Answer"/> says, a server that keeps to the range or one
/// that does not. It records each request's method and "Range" header. It serves off the main thread,
/// frames or none.
/// </summary>
internal sealed class RangeTestServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<(string Method, string? Range)> _requests = new();
    private readonly byte[] _file;

    public RangeTestServer(byte[] file)
    {
        _file = file;
        _listener.Start();
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = AcceptLoop();
    }

    public enum RangeAnswer
    {
        /// <summary>206 with the stretch asked for.</summary>
        Keeps,

        /// <summary>200 with the whole file, whatever was asked.</summary>
        Ignores,

        /// <summary>206 whose Content-Range starts at 0, whatever was asked.</summary>
        Misstates,
    }

    public RangeAnswer Answer { get; set; }

    public string BaseUrl { get; }

    public IReadOnlyList<(string Method, string? Range)> Requests => _requests.ToArray();

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                _ = Serve(await _listener.AcceptTcpClientAsync(_stop.Token).ConfigureAwait(false));
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var lines = await ReadHead(stream).ConfigureAwait(false);
                var method = lines[0].Split(' ')[0];
                var range = lines.Skip(1).FirstOrDefault(l => l.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))?[6..].Trim();
                _requests.Enqueue((method, range));
                long from = range is null ? 0 : long.Parse(range["bytes=".Length..range.IndexOf('-')]);
                var (status, start) = method == "HEAD" || range is null || Answer == RangeAnswer.Ignores
                    ? ("200 OK", 0L)
                    : ("206 Partial Content", Answer == RangeAnswer.Misstates ? 0L : from);
                var body = _file.AsMemory((int)start);
                var head = new StringBuilder($"HTTP/1.1 {status}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n");
                if (status.StartsWith("206", StringComparison.Ordinal))
                    head.Append($"Content-Range: bytes {start}-{_file.Length - 1}/{_file.Length}\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head.Append("\r\n").ToString()), _stop.Token).ConfigureAwait(false);
                if (method != "HEAD")
                    await stream.WriteAsync(body, _stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // the client gave up or the test is over
            }
        }
    }

    private async Task<string[]> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
        {
            if (await stream.ReadAsync(one, _stop.Token).ConfigureAwait(false) == 0)
                throw new IOException("connection closed inside the request head");
            head.Add(one[0]);
        }
        return Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
    }
}
