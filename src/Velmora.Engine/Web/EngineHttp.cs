using System.Net;

namespace Velmora.Engine;

/// <summary>The one HTTP client of the process, shared by the web loader, downloads and the HTTP service.</summary>
public static class EngineHttp
{
    /// <summary>No client-wide time-out: every request carries its own.</summary>
    public static HttpClient Client { get; } = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        ConnectTimeout = TimeSpan.FromSeconds(15),
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
