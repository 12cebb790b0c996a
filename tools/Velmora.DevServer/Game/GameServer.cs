using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer.Game;

/// <summary>
/// The demo game server: framed TCP, the demo protocol of the protocol table, one world shared by every
/// connection and one session per connection. <see cref="StopAsync"/> stops taking connections, ends
/// every session (each sends what it had queued and shuts its socket down) and returns when all are closed.
/// </summary>
public sealed partial class GameServer : IAsyncDisposable
{
    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(5);

    private readonly Socket _listener;
    private readonly GameContext _context;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentDictionary<GameSession, Task> _sessions = new();
    private Task _accepting = Task.CompletedTask;
    private int _stopped;

    private GameServer(Socket listener, GameContext context)
    {
        _listener = listener;
        _context = context;
        _log = context.Log;
        EndPoint = (IPEndPoint)listener.LocalEndPoint!;
    }

    /// <summary>Where the server listens (the port chosen when 0 was asked).</summary>
    public IPEndPoint EndPoint { get; }

    /// <summary>"host:port" as the client's settings name a game server.</summary>
    public string Address => EndPoint.Address.AddressFamily == AddressFamily.InterNetworkV6
        ? $"[{EndPoint.Address}]:{EndPoint.Port}"
        : $"{EndPoint.Address}:{EndPoint.Port}";

    /// <summary>The fault switch every session follows.</summary>
    public GameFaults Faults => _context.Faults;

    /// <summary>Open connections.</summary>
    public int ConnectionCount => _sessions.Count;

    /// <summary>The names of the players logged in on open connections.</summary>
    public IReadOnlyList<string> LoggedInPlayers => [.. _sessions.Keys.Select(s => s.Player?.Name).OfType<string>()];

    /// <summary>Binds the listener (a free port when <see cref="GameServerOptions.Port"/> is 0) and starts taking connections.</summary>
    public static GameServer Start(ProtocolTable protocol, GameServerOptions options, ILoggerFactory? loggers = null)
    {
        var listener = new Socket(options.Address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            listener.Bind(new IPEndPoint(options.Address, options.Port));
            listener.Listen();
        }
        catch
        {
            listener.Dispose();
            throw;
        }
        var context = new GameContext(new ProtocolCodec(protocol), new GameWorld(options.WorldSeed, options.Time), options,
            new GameFaults(options.Fault), (loggers ?? NullLoggerFactory.Instance).CreateLogger<GameServer>());
        var server = new GameServer(listener, context);
        server._accepting = server.AcceptLoopAsync();
        server.LogListening(server.Address);
        return server;
    }

    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        await _stopping.CancelAsync().ConfigureAwait(false);
        _listener.Dispose();
        await _accepting.ConfigureAwait(false);
        try
        {
            await Task.WhenAll(_sessions.Values).WaitAsync(s_stopTimeout).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            LogStopTimedOut(_sessions.Count);
        }
        _stopping.Dispose();
    }

    public ValueTask DisposeAsync() => new(StopAsync());

    private async Task AcceptLoopAsync()
    {
        while (true)
        {
            Socket socket;
            try
            {
                socket = await _listener.AcceptAsync(_stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException)
            {
                return;
            }
            socket.NoDelay = true;
            var session = new GameSession(socket, _context);
            // tracked before it runs, so a session that ends at once is not left behind in the table
            var run = new Task<Task>(() => RunSessionAsync(session));
            _sessions[session] = run.Unwrap();
            run.Start(TaskScheduler.Default);
        }
    }

    private async Task RunSessionAsync(GameSession session)
    {
        try
        {
            await session.RunAsync(_stopping.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            LogSessionFailed(session.Remote, e);
        }
        finally
        {
            _sessions.TryRemove(session, out _);
        }
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "game server listening on {Address}")]
    private partial void LogListening(string address);

    [LoggerMessage(Level = LogLevel.Warning, Message = "game server stopped with {Count} connections still closing")]
    private partial void LogStopTimedOut(int count);

    [LoggerMessage(Level = LogLevel.Error, Message = "game client {Remote}: the session failed")]
    private partial void LogSessionFailed(string remote, Exception error);
}
