using System.Net;

namespace Velmora.DevServer.Game;

/// <summary>How the game server listens, paces its world and shapes its frames.</summary>
public sealed record GameServerOptions
{
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 takes a free port.</summary>
    public int Port { get; init; }

    /// <summary>Bodies travel gzipped both ways, as the client does when its message compression is on.</summary>
    public bool CompressMessages { get; init; }

    /// <summary>From a march's start to its battle.</summary>
    public TimeSpan MarchDuration { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>Between two pushes (world news and the resource tick) to a logged-in player.</summary>
    public TimeSpan PushInterval { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>What the server does to logged-in clients from the start (<see cref="GameServer.Faults"/> changes it later).</summary>
    public GameFaultKind Fault { get; init; }

    /// <summary>Lays out the world; one seed gives one map.</summary>
    public int WorldSeed { get; init; } = 10002;

    public TimeProvider Time { get; init; } = TimeProvider.System;
}
