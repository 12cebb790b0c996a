/*
 * Accepts loopback connections in a background loop started by the constructor and serves each in
 * its own task: read one request, record it, optionally wait, answer, close. Tests set the status,
 * body and hold switch from outside and read the recorded requests as a snapshot. Disposal
 * releases held answers and ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>
/// A one-request-per-connection HTTP server on a loopback port chosen by the system. It records what
/// it is sent and answers with the configured status and body; with <see cref="HoldAnswers"/> it keeps
/// every answer back until released (a slow endpoint).
/// </summary>
internal sealed class TestHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentQueue<RecordedRequest> _requests = new();
    /// <summary>
    /// Completed just once, by Dispose. Asynchronous continuations keep the held Serve calls from
    /// running inside Dispose's TrySetResult.
    /// </summary>
    private readonly TaskCompletionSource _release = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestHttpServer()
    {
        _listener.Start();
        // Port 0 lets the system choose, so the real port can be read only after Start.
        BaseUrl = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";
        _ = AcceptLoop();
    }

    public string BaseUrl { get; }

    public int StatusCode { get; set; } = 200;

    public string ResponseBody { get; set; } = "stored";

    public bool HoldAnswers { get; set; }

    public IReadOnlyList<RecordedRequest> Requests => _requests.ToArray();

    /// <summary>A URL on a loopback port that nobody listens on.</summary>
    public static string UnreachableUrl()
    {
        // Binds a port the system reports as free, then lets it go, so a connection to the
        // returned address finds no listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}";
    }

    public void Dispose()
    {
        _release.TrySetResult();
        _stop.Cancel();
        _listener.Stop();
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a held or slow connection does not keep the next client from being
            // accepted.
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Recorded before the hold, so a test can see that a request has arrived while its
                // answer is still kept back.
                _requests.Enqueue(request);
                if (HoldAnswers)
                    await _release.Task.WaitAsync(_stop.Token);
                // Status and body are read after the hold, and the length is counted in UTF-8
                // bytes, not characters.
                var body = Encoding.UTF8.GetBytes(ResponseBody);
                var head = $"HTTP/1.1 {StatusCode} {Reason(StatusCode)}\r\nContent-Type: text/plain; charset=utf-8\r\n" +
                           $"Content-Length: {body.Length}\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), _stop.Token);
                await stream.WriteAsync(body, _stop.Token);
            }
            catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // the client gave up or the test is over
            }
        }
    }

    private async Task<RecordedRequest> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time stops exactly after the blank line, so no body byte is
        // swallowed with the head.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, _stop.Token) == 0)
                throw new IOException("connection closed inside the request head");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = lines.Skip(1).Where(l => l.Contains(':'))
            .ToDictionary(l => l[..l.IndexOf(':')].Trim(), l => l[(l.IndexOf(':') + 1)..].Trim(), StringComparer.OrdinalIgnoreCase);
        // Without a Content-Length header the body is empty. If the client closes before sending
        // the promised bytes, ReadExactlyAsync throws an EndOfStreamException, which Serve catches
        // as an IOException, and the request is not recorded.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body, _stop.Token);
        return new RecordedRequest(requestLine[0], requestLine[1], headers.GetValueOrDefault("Content-Type"), body);
    }

    /// <summary>
    /// The count check comes first because indexing from the end would throw on a head shorter than
    /// four bytes.
    /// </summary>
    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
