using Velmora.DevServer.Faults;
using Velmora.DevServer.Game;
using Velmora.DevServer.Http;
using Velmora.Pack;

namespace Velmora.DevServer;

/// <summary>
/// The dev services running in this process: the update host, the content server and the crash-report
/// endpoint over HTTP, and the game server over framed TCP — whichever the options ask for — on
/// loopback ports chosen at start unless the options fix them. <see cref="StopAsync"/> stops them all.
/// </summary>
public sealed class DevServices : IAsyncDisposable
{
    private readonly HttpServices? _http;

    private DevServices(HttpServices? http, GameServer? game, FaultSwitches faults, CrashReportStore? crashReports, string? updateVersion, DevServicesOptions options)
    {
        _http = http;
        GameServer = game;
        Faults = faults;
        CrashReports = crashReports;
        UpdateVersion = updateVersion;
        UpdateHostUrl = options.RunUpdateHost ? http?.BaseUrl : null;
        ContentServerUrl = options.RunContentServer ? http?.BaseUrl : null;
        CrashEndpointUrl = options.RunCrashEndpoint ? http?.BaseUrl : null;
    }

    /// <summary>The update host's base URL ("http://127.0.0.1:port/"), when it runs.</summary>
    public Uri? UpdateHostUrl { get; }

    /// <summary>The content server's base URL, without the platform folder, when it runs.</summary>
    public Uri? ContentServerUrl { get; }

    /// <summary>The crash-report service's base URL, when it runs.</summary>
    public Uri? CrashEndpointUrl { get; }

    /// <summary>The base URL of the admin endpoint of the fault switches, when any HTTP service runs.</summary>
    public Uri? AdminUrl => _http?.BaseUrl;

    public GameServer? GameServer { get; }

    /// <summary>The HTTP services' fault switches.</summary>
    public FaultSwitches Faults { get; }

    public CrashReportStore? CrashReports { get; }

    /// <summary>The version of the update set the update host announces, when it runs.</summary>
    public string? UpdateVersion { get; }

    public static async Task<DevServices> StartAsync(DevServicesOptions options, CancellationToken cancel = default)
    {
        var faults = new FaultSwitches();
        UpdateHostEndpoint? updateHost = null;
        ContentFolder? content = null;
        string? version = null;
        if (options.RunUpdateHost || options.RunContentServer)
        {
            var pack = options.ContentFolder ?? throw new ArgumentException("the update host and the content server need the packer's output folder", nameof(options));
            version = ContentPacker.Describe(pack).UpdateVersion
                ?? throw new ArgumentException($"{pack} holds no update set ({PackLayout.UpdateFolder}/{PackLayout.UpdatePlatformFolder}/<version>/)", nameof(options));
            if (options.RunUpdateHost)
                updateHost = new UpdateHostEndpoint(version, options.UpdateHost);
            if (options.RunContentServer)
                content = new ContentFolder(Path.Combine(pack, PackLayout.UpdateFolder, PackLayout.UpdatePlatformFolder));
        }
        var crashReports = options.RunCrashEndpoint ? new CrashReportStore(options.CrashReportFile) : null;
        if (options.RunGameServer && options.Protocol is null)
            throw new ArgumentException("the game server needs the protocol table", nameof(options));

        HttpServices? http = null;
        GameServer? game = null;
        try
        {
            if (updateHost is not null || content is not null || crashReports is not null)
                http = await HttpServices.StartAsync(options.HttpAddress, options.HttpPort, faults, options.LoggerFactory, updateHost, content, crashReports, cancel).ConfigureAwait(false);
            if (options.RunGameServer)
                game = GameServer.Start(options.Protocol!, options.Game, options.LoggerFactory);
        }
        catch
        {
            if (http is not null)
                await http.StopAsync().ConfigureAwait(false);
            throw;
        }
        return new DevServices(http, game, faults, crashReports, options.RunUpdateHost ? version : null, options);
    }

    /// <summary>One line per running service with its address.</summary>
    public IEnumerable<string> Describe()
    {
        if (UpdateHostUrl is { } update)
            yield return $"update host     {update}{UpdateHostEndpoint.QueryPath.TrimStart('/')}?version=… (update set {UpdateVersion})";
        if (ContentServerUrl is { } content)
            yield return $"content server  {content}{ContentEndpoint.PathPrefix.TrimStart('/')}";
        if (CrashEndpointUrl is { } crash)
            yield return $"crash reports   {crash}{CrashReportEndpoint.Path.TrimStart('/')} → {CrashReports!.FilePath}";
        if (GameServer is { } game)
            yield return $"game server     {game.Address}";
        if (AdminUrl is { } admin)
            yield return $"fault switches  {admin}{AdminEndpoint.FaultsPath.TrimStart('/')}";
    }

    public async Task StopAsync()
    {
        if (GameServer is not null)
            await GameServer.StopAsync().ConfigureAwait(false);
        if (_http is not null)
            await _http.StopAsync().ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
