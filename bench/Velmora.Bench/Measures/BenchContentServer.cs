using Velmora.DevServer;

namespace Velmora.Bench.Measures;

/// <summary>The dev content server alone, serving a packer's output folder on a free loopback port.</summary>
public sealed class BenchContentServer : IDisposable
{
    private static readonly TimeSpan s_patience = TimeSpan.FromSeconds(30);

    private readonly DevServices _services;

    public BenchContentServer(string packFolder)
    {
        var options = new DevServicesOptions
        {
            RunUpdateHost = false,
            RunCrashEndpoint = false,
            RunGameServer = false,
            ContentFolder = packFolder,
        };
        // off this thread: a player may own its synchronisation context
        _services = Task.Run(() => DevServices.StartAsync(options)).WaitAsync(s_patience).GetAwaiter().GetResult();
    }

    /// <summary>The URL a file of the update set is fetched from, as the update flow builds it.</summary>
    public string UrlOf(string version, string file) => _services.ContentServerUrl + "Android/" + version + "/" + file;

    public void Dispose() => Task.Run(_services.StopAsync).WaitAsync(s_patience).GetAwaiter().GetResult();
}
