/*
 * Starts the HTTP services for one test and owns what they need: a pack to serve, a folder for
 * crash reports and a client. StartAsync is the way in, since the constructor is private and
 * leaves Services and Client null until it has filled them.
 */
namespace Velmora.DevServer.Tests.Infrastructure;

/// <summary>The HTTP dev services over a <see cref="TestPack"/> on a free loopback port, with a client; stopped on dispose.</summary>
internal sealed class RunningServices : IAsyncDisposable
{
    private readonly TestPack _pack = new();
    private readonly TempFolder _reports = new();

    private RunningServices()
    {
    }

    public DevServices Services { get; private set; } = null!;

    public HttpClient Client { get; private set; } = null!;

    public TestPack Pack => _pack;

    public string ReportFile => Path.Combine(_reports.Path, "reports.jsonl");

    public static async Task<RunningServices> StartAsync(Func<DevServicesOptions, DevServicesOptions>? adjust = null)
    {
        var running = new RunningServices();
        var options = new DevServicesOptions
        {
            RunGameServer = false,
            ContentFolder = running._pack.OutDir,
            CrashReportFile = running.ReportFile,
        };
        // The adjust function receives the finished defaults, so a test can change single options
        // with a with expression and keep the rest.
        running.Services = await DevServices.StartAsync(adjust?.Invoke(options) ?? options);
        running.Client = new HttpClient { BaseAddress = running.Services.AdminUrl, Timeout = TimeSpan.FromSeconds(10) };
        return running;
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        // The services stop before the two folders are deleted, so that they no longer use files
        // in them.
        await Services.StopAsync();
        _pack.Dispose();
        _reports.Dispose();
    }
}
