using System.Buffers;
using System.Net;
using System.Net.Sockets;
using System.Threading.Channels;
using Velmora.DevServer.Game;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Tests.Infrastructure;

/// <summary>
/// A client of the game server over loopback: sends messages through the protocol codec and collects
/// the decoded messages the server sends, in order, on a read loop of its own.
/// </summary>
internal sealed class GameTestClient : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly Socket _socket = new(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
    private readonly ProtocolCodec _codec;
    private readonly bool _compressed;
    private readonly Channel<ProtocolMessage> _received = Channel.CreateUnbounded<ProtocolMessage>();
    private Task _reading = Task.CompletedTask;

    private GameTestClient(ProtocolCodec codec, bool compressed)
    {
        _codec = codec;
        _compressed = compressed;
    }

    /// <summary>Every message taken so far, in arrival order, including those skipped while waiting for another.</summary>
    public List<ProtocolMessage> Seen { get; } = [];

    /// <summary>Completes when the connection has ended.</summary>
    public Task Closed => _reading;

    /// <summary>The server ended the connection with an orderly close (the stream ended, no reset).</summary>
    public bool ClosedCleanly { get; private set; }

    public static async Task<GameTestClient> ConnectAsync(IPEndPoint server, bool compressed = false)
    {
        var client = new GameTestClient(new ProtocolCodec(DemoProtocol.Table), compressed);
        await client._socket.ConnectAsync(server).WaitAsync(Patience);
        client._reading = client.ReadLoopAsync();
        return client;
    }

    public Task SendAsync(string name, ProtocolValues? values = null) =>
        SendRawAsync(GameFrames.Frame(_codec.Encode(name, values ?? []), _compressed));

    public async Task SendRawAsync(byte[] bytes) => await _socket.SendAsync(bytes.AsMemory()).AsTask().WaitAsync(Patience);

    /// <summary>The next message the server sent.</summary>
    public async Task<ProtocolMessage> NextAsync()
    {
        var message = await _received.Reader.ReadAsync().AsTask().WaitAsync(Patience);
        Seen.Add(message);
        return message;
    }

    /// <summary>The next message when one has come already.</summary>
    public bool TryNext([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out ProtocolMessage? message) => _received.Reader.TryRead(out message);

    /// <summary>The next message of this name, passing over others.</summary>
    public async Task<ProtocolMessage> WaitForAsync(string name)
    {
        while (true)
        {
            var message = await NextAsync();
            if (message.Name == name)
                return message;
        }
    }

    public async Task<ProtocolMessage> LoginAsync(string name)
    {
        await SendAsync(DemoMessages.LoginRequest, new ProtocolValues { ["name"] = name });
        return await WaitForAsync(DemoMessages.LoginAnswer);
    }

    public async ValueTask DisposeAsync()
    {
        _socket.Dispose();
        await _reading.WaitAsync(Patience);
    }

    private async Task ReadLoopAsync()
    {
        var pending = new byte[0];
        var chunk = new byte[16 * 1024];
        try
        {
            while (true)
            {
                int read = await _socket.ReceiveAsync(chunk);
                if (read == 0)
                {
                    ClosedCleanly = true;
                    return;
                }
                var stream = new ReadOnlySequence<byte>([.. pending, .. chunk.AsSpan(0, read)]);
                int framesLeft = int.MaxValue;
                FrameSplitter.Cut(ref stream, ref framesLeft, stream.Length,
                    body => _received.Writer.TryWrite(_codec.Decode(GameFrames.Unwrap(body, _compressed))));
                pending = stream.ToArray();
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
        }
        finally
        {
            _received.Writer.TryComplete();
        }
    }
}
