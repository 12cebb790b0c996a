using System.Net;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Velmora.DevServer.Game;
using Velmora.DevServer.Http;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer;

/// <summary>Which dev services to run and with what. The HTTP services share one listener; the game server has its own.</summary>
public sealed record DevServicesOptions
{
    public bool RunUpdateHost { get; init; } = true;

    public bool RunContentServer { get; init; } = true;

    public bool RunCrashEndpoint { get; init; } = true;

    public bool RunGameServer { get; init; } = true;

    /// <summary>The packer's output folder; its update set is what the update host announces and the content server serves.</summary>
    public string? ContentFolder { get; init; }

    public UpdateHostOptions UpdateHost { get; init; } = new();

    /// <summary>Where the crash-report endpoint stores its reports (one JSON line each).</summary>
    public string CrashReportFile { get; init; } = "crash-reports.jsonl";

    /// <summary>The demo protocol; needed when the game server runs.</summary>
    public ProtocolTable? Protocol { get; init; }

    public GameServerOptions Game { get; init; } = new();

    public IPAddress HttpAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 takes a free port.</summary>
    public int HttpPort { get; init; }

    public ILoggerFactory LoggerFactory { get; init; } = NullLoggerFactory.Instance;
}
