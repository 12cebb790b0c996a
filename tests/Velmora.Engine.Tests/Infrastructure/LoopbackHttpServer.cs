/*
 * Answers HTTP requests on a loopback port chosen by the system, so client code can be tested
 * against real sockets. The constructor starts listening and runs AcceptLoop on the thread pool;
 * that passes each connection to Serve, which reads the request, queues it in Requests, asks
 * Respond for the answer and writes it. Serve is not awaited, so connections can overlap and
 * Respond runs on pool threads, not on the test's thread. Dispose ends the accept loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>
/// A minimal HTTP/1.1 server on a free loopback port: one request per connection, answered by
/// <see cref="Respond"/>; every request is kept for the test to inspect.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();

    public LoopbackHttpServer()
    {
        _listener.Start();
        // on the pool: started on the player's thread, its awaits would otherwise wait for frames
        _ = Task.Run(AcceptLoop);
    }

    /// <summary>
    /// Port 0 only asks for a free port; the real number is known once the constructor has called
    /// Start.
    /// </summary>
    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}";

    public ConcurrentQueue<ReceivedRequest> Requests { get; } = new();

    /// <summary>Status, reason, body and extra headers for a request; 200 with the text "ok" unless set.</summary>
    public Func<ReceivedRequest, (int Status, string Reason, string Body, string Headers)> Respond { get; set; } =
        _ => (200, "OK", "ok", string.Empty);

    public void Dispose()
    {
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
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // Cancelling the token or stopping the listener in Dispose ends the pending accept
                // with one of these exceptions, which is the normal way out.
                return;
            }
            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        var request = await ReadRequest(stream);
        // Queued before anything is sent, so a client that has its answer can already find its
        // request here.
        Requests.Enqueue(request);
        var (status, reason, body, headers) = Respond(request);
        // Content-Length counts bytes, not characters: "é" is one character but two bytes in
        // UTF-8.
        var bodyBytes = Encoding.UTF8.GetBytes(body);
        // The extra headers are pasted in as they are, so each must end with its own "\r\n" or it
        // would run into the Connection line.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Length: {bodyBytes.Length}\r\nContent-Type: text/plain\r\n{headers}Connection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(bodyBytes);
    }

    private static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var chunk = new byte[4096];
        int headerEnd;
        // The header block may arrive in several reads, so chunks are gathered until the blank
        // line that ends it is found.
        while ((headerEnd = IndexOfBlankLine(buffer)) < 0)
        {
            int read = await stream.ReadAsync(chunk);
            if (read == 0)
                throw new IOException("the client closed before sending a whole request");
            buffer.AddRange(chunk.AsSpan(0, read));
        }
        var lines = Encoding.ASCII.GetString(buffer.GetRange(0, headerEnd).ToArray()).Split("\r\n");
        var requestLine = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // A request without Content-Length is taken to have no body.
        int length = headers.TryGetValue("Content-Length", out var text) ? int.Parse(text) : 0;
        // Skips the four bytes of "\r\n\r\n"; what follows is body that came in with the header's
        // last chunk.
        var body = buffer.Skip(headerEnd + 4).ToList();
        while (body.Count < length)
        {
            int read = await stream.ReadAsync(chunk);
            // A client that closes early leaves a body shorter than it announced, and the request
            // is still recorded.
            if (read == 0)
                break;
            body.AddRange(chunk.AsSpan(0, read));
        }
        return new ReceivedRequest(requestLine[0], requestLine[1], headers, [.. body]);
    }

    private static int IndexOfBlankLine(List<byte> buffer)
    {
        for (int i = 0; i + 3 < buffer.Count; i++)
        {
            if (buffer[i] == '\r' && buffer[i + 1] == '\n' && buffer[i + 2] == '\r' && buffer[i + 3] == '\n')
                return i;
        }
        return -1;
    }
}
