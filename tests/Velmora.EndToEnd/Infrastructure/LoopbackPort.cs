using System.Net;
using System.Net.Sockets;

namespace Velmora.EndToEnd.Infrastructure;

/// <summary>Loopback addresses where nothing listens, for a service that is down.</summary>
public static class LoopbackPort
{
    /// <summary>A port that was free a moment ago: the system hands it out and it is closed again at once.</summary>
    public static int Closed()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>An http base URL (ending in "/") on a closed loopback port.</summary>
    public static string ClosedUrl() => "http://127.0.0.1:" + Closed() + "/";
}
