using System.Net;
using System.Net.Sockets;

namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>A loopback address nobody listens on: the port was free a moment ago and was let go again.</summary>
public static class ClosedPort
{
    public static string BaseUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }
}
