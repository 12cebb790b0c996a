using Velmora.DevServer.Game;

namespace Velmora.DevServer.Tests.Infrastructure;

/// <summary>A game server of the demo protocol on a free loopback port, quick marches and pushes unless told otherwise.</summary>
internal sealed class RunningGameServer : IAsyncDisposable
{
    public static readonly GameServerOptions Quick = new()
    {
        MarchDuration = TimeSpan.FromMilliseconds(200),
        PushInterval = TimeSpan.FromMilliseconds(300),
    };

    private RunningGameServer(GameServer server) => Server = server;

    public GameServer Server { get; }

    public static RunningGameServer Start(GameServerOptions? options = null) =>
        new(GameServer.Start(DemoProtocol.Table, options ?? Quick));

    public Task<GameTestClient> ConnectAsync(bool compressed = false) => GameTestClient.ConnectAsync(Server.EndPoint, compressed);

    public ValueTask DisposeAsync() => Server.DisposeAsync();
}
