using System.IO.Pipelines;
using System.Net.Sockets;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Game;

/// <summary>
/// One client connection: frames are cut from its stream and answered in order; marches and pushes run
/// beside it and queue their messages behind the answers. A write loop alone puts frames on the wire.
/// The session ends when the client closes, when the stream cannot be framed, or when the server stops;
/// it then stops its marches and pushes, sends what is queued, and shuts the socket down.
/// </summary>
internal sealed partial class GameSession
{
    private static readonly TimeSpan s_drainTimeout = TimeSpan.FromSeconds(2);

    private readonly Socket _socket;
    private readonly GameContext _context;
    private readonly ILogger _log;
    // frames waiting for the write loop, each with the credit its writing gives back (attack frames only)
    private readonly Channel<(byte[] Frame, SemaphoreSlim? Credit)> _outbound =
        Channel.CreateUnbounded<(byte[] Frame, SemaphoreSlim? Credit)>(new UnboundedChannelOptions { SingleReader = true });
    // cancelled when the session ends: stops its marches and pushes
    private readonly CancellationTokenSource _ending = new();
    // marches and the push loop, awaited before the socket closes
    private readonly List<Task> _background = [];
    // set once by the read loop; read by the server for its list of players
    private volatile PlayerState? _player;

    public GameSession(Socket socket, GameContext context)
    {
        _socket = socket;
        _context = context;
        _log = context.Log;
        Remote = socket.RemoteEndPoint?.ToString() ?? "?";
    }

    public string Remote { get; }

    /// <summary>The logged-in player, or null.</summary>
    public PlayerState? Player => _player;

    private GameServerOptions Options => _context.Options;

    private GameWorld World => _context.World;

    public async Task RunAsync(CancellationToken serverStopping)
    {
        var stream = new NetworkStream(_socket, ownsSocket: false);
        var writing = WriteLoopAsync(stream);
        try
        {
            // the reader leaves the stream open: the write loop still sends what is queued when reading ends
            await ReadLoopAsync(PipeReader.Create(stream, new StreamPipeReaderOptions(leaveOpen: true)), serverStopping).ConfigureAwait(false);
        }
        finally
        {
            await EndAsync(writing).ConfigureAwait(false);
            await stream.DisposeAsync().ConfigureAwait(false);
        }
    }

    private async Task ReadLoopAsync(PipeReader reader, CancellationToken serverStopping)
    {
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync(serverStopping).ConfigureAwait(false);
                var pending = result.Buffer;
                int framesLeft = int.MaxValue;
                FrameSplitter.Cut(ref pending, ref framesLeft, pending.Length, OnFrame);
                reader.AdvanceTo(pending.Start, pending.End);
                if (result.IsCompleted)
                    return;
            }
        }
        catch (OverflowException e)
        {
            LogUnframable(Remote, e.Message);
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
        {
            // the client went away, or the server is stopping
        }
        finally
        {
            await reader.CompleteAsync().ConfigureAwait(false);
        }
    }

    private async Task EndAsync(Task writing)
    {
        await _ending.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(_background).ConfigureAwait(false);
        _outbound.Writer.TryComplete();
        try
        {
            await writing.WaitAsync(s_drainTimeout).ConfigureAwait(false);
            _socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception e) when (e is TimeoutException or SocketException or ObjectDisposedException)
        {
            // a client that reads nothing more is closed without the rest
        }
        _socket.Dispose();
        _ending.Dispose();
    }

    private async Task WriteLoopAsync(NetworkStream stream)
    {
        try
        {
            await foreach (var (frame, credit) in _outbound.Reader.ReadAllAsync().ConfigureAwait(false))
            {
                await stream.WriteAsync(frame).ConfigureAwait(false);
                credit?.Release();
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException)
        {
            // the client is gone; the read loop ends the session
        }
    }

    /// <summary>Queues one message; after the session has ended it is dropped.</summary>
    private void Send(string name, ProtocolValues values)
    {
        byte[] frame;
        try
        {
            frame = GameFrames.Frame(_context.Codec.Encode(name, values), Options.CompressMessages);
        }
        catch (Exception e) when (e is ProtocolException or InvalidOperationException)
        {
            LogUnsendable(name, Remote, e.Message);
            return;
        }
        _outbound.Writer.TryWrite((frame, null));
    }

    /// <summary>Runs <paramref name="work"/> beside the read loop until the session ends.</summary>
    private void RunBeside(Func<CancellationToken, Task> work)
    {
        var token = _ending.Token;
        var task = Task.Run(async () =>
        {
            try
            {
                await work(token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
            }
            catch (Exception e)
            {
                LogBesideFailed(Remote, e);
            }
        });
        _background.Add(task);
    }

    [LoggerMessage(Level = LogLevel.Error, Message = "game client {Remote}: a march or push failed")]
    private partial void LogBesideFailed(string remote, Exception error);

    [LoggerMessage(Level = LogLevel.Warning, Message = "game client {Remote}: the stream cannot be framed ({Reason}); closing the connection")]
    private partial void LogUnframable(string remote, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "game server: {Message} for {Remote} cannot be sent: {Reason}")]
    private partial void LogUnsendable(string message, string remote, string reason);
}
