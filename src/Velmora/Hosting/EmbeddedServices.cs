using Microsoft.Extensions.Logging;
using Velmora.DevServer;
using Velmora.DevServer.Http;
using Velmora.DevServer.Protocol;
using Velmora.Engine;
using Velmora.Pack;
using Velmora.Settings;

namespace Velmora.Hosting;

/// <summary>
/// The dev services the executable runs in its own process for every service address the settings do
/// not give: the update host and the content server over the packed update set, the crash-report
/// endpoint, and the game server of the package's protocol table. Each runs on a loopback port chosen
/// at start; <see cref="Apply"/> points the deployment settings at them. Stopped on dispose.
/// </summary>
internal sealed class EmbeddedServices : IDisposable
{
    public const string CrashReportFolder = "DevServices";
    public const string CrashReportFileName = "crash-reports.jsonl";

    /// <summary>The longest the services may take to come up.</summary>
    public static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(10);

    private readonly DevServices _services;
    private readonly ILoggerFactory _loggers;

    private EmbeddedServices(DevServices services, ILoggerFactory loggers)
    {
        _services = services;
        _loggers = loggers;
    }

    public DevServices Services => _services;

    /// <param name="pack">The packer's output the package came from; null when a package runs as it is (no update set to serve).</param>
    /// <param name="log">Receives one line per service started, with its address, and a line for each that cannot start.</param>
    private static readonly TimeSpan s_warmUpTimeout = TimeSpan.FromSeconds(5);

    public static EmbeddedServices Start(LaunchSettings settings, PackResult? pack, TextWriter log)
    {
        bool hasUpdateSet = pack?.UpdateVersion is not null;
        bool runUpdateHost = !settings.IsGiven(nameof(DeploymentSettings.UpdateHost)) && hasUpdateSet;
        bool runContent = !settings.IsGiven(nameof(DeploymentSettings.ContentServer)) && hasUpdateSet;
        if (!hasUpdateSet && !settings.IsGiven(nameof(DeploymentSettings.UpdateHost)))
            log.WriteLine("velmora: no embedded update host or content server: the package runs without a packed update set");
        var protocol = settings.IsGiven(nameof(DeploymentSettings.GameServer)) ? null : PackageProtocol(log);
        var loggers = LoggerFactory.Create(logging => logging
            .AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Trace)
            .AddSimpleConsole(console => console.SingleLine = true)
            .SetMinimumLevel(LogLevel.Warning));
        var options = new DevServicesOptions
        {
            RunUpdateHost = runUpdateHost,
            RunContentServer = runContent,
            RunCrashEndpoint = !settings.IsGiven(nameof(DeploymentSettings.CrashReportEndpoint)),
            RunGameServer = protocol is not null,
            ContentFolder = pack?.OutDir,
            UpdateHost = new UpdateHostOptions
            {
                AppUrl = settings.Deployment.AppDownloadURL,
                ContentServerUrl = runContent ? null : settings.Deployment.ContentServer,
            },
            CrashReportFile = Path.Combine(Application.PersistentDataPath, CrashReportFolder, CrashReportFileName),
            Protocol = protocol,
            // the embedded server compresses as the client does, so either setting plays
            Game = new Velmora.DevServer.Game.GameServerOptions { CompressMessages = settings.Net.CompressMessages },
            LoggerFactory = loggers,
        };
        DevServices services;
        try
        {
            services = DevServices.StartAsync(options).WaitAsync(StartTimeout).GetAwaiter().GetResult();
        }
        catch
        {
            loggers.Dispose();
            throw;
        }
        foreach (var line in services.Describe())
            log.WriteLine("velmora: embedded " + line);
        WarmUp(services);
        return new EmbeddedServices(services, loggers);
    }

    /// <summary>The deployment settings with the address of every embedded service in place of the default.</summary>
    public DeploymentSettings Apply(DeploymentSettings deployment) => deployment with
    {
        UpdateHost = _services.UpdateHostUrl?.ToString() ?? deployment.UpdateHost,
        ContentServer = _services.ContentServerUrl?.ToString() ?? deployment.ContentServer,
        CrashReportEndpoint = _services.CrashEndpointUrl?.ToString().TrimEnd('/') ?? deployment.CrashReportEndpoint,
        GameServer = _services.GameServer?.Address ?? deployment.GameServer,
    };

    public void Dispose()
    {
        try
        {
            _services.StopAsync().WaitAsync(s_stopTimeout).GetAwaiter().GetResult();
        }
        finally
        {
            _loggers.Dispose();
        }
    }

    /// <summary>
    /// One request to the embedded HTTP services through the game's own client, sent while the game's first
    /// frames run: the first request of a process pays for setting up both ends (connection, handlers, the
    /// server's endpoint plumbing), tens of milliseconds that would otherwise delay the update check.
    /// </summary>
    private static void WarmUp(DevServices services)
    {
        if (services.AdminUrl is not { } admin)
            return;
        _ = Task.Run(async () =>
        {
            try
            {
                using var timeout = new CancellationTokenSource(s_warmUpTimeout);
                using var answer = await EngineHttp.Client.GetAsync(new Uri(admin, "_admin/faults"), timeout.Token);
                await answer.Content.LoadIntoBufferAsync(timeout.Token);
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException)
            {
                // a warm-up only saves time; the game's own requests report what fails
            }
        });
    }

    // the game server speaks the protocol of the scripts it serves: the table in the package's csv bundle
    private static ProtocolTable? PackageProtocol(TextWriter log)
    {
        try
        {
            return ProtocolTable.LoadFromPackage(Application.DataPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ProtocolException)
        {
            log.WriteLine($"velmora: no embedded game server: {e.Message}");
            return null;
        }
    }
}
