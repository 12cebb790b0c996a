using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Velmora.DevServer.Faults;

namespace Velmora.DevServer.Http;

/// <summary>
/// The HTTP dev services on one Kestrel listener: whichever of the update host, the content server and
/// the crash-report endpoint are asked for, the admin endpoint of the fault switches, and the fault
/// injector in front of them all.
/// </summary>
internal sealed class HttpServices : IAsyncDisposable
{
    private static readonly TimeSpan s_stopTimeout = TimeSpan.FromSeconds(5);

    private readonly WebApplication _app;

    private HttpServices(WebApplication app, Uri baseUrl)
    {
        _app = app;
        BaseUrl = baseUrl;
    }

    /// <summary>"http://host:port/".</summary>
    public Uri BaseUrl { get; }

    /// <param name="updateHost">The update host, when it runs here.</param>
    /// <param name="content">The update sets, when the content server runs here.</param>
    /// <param name="crashReports">The report store, when the crash-report endpoint runs here.</param>
    public static async Task<HttpServices> StartAsync(IPAddress address, int port, FaultSwitches faults, ILoggerFactory loggers,
        UpdateHostEndpoint? updateHost, ContentFolder? content, CrashReportStore? crashReports, CancellationToken cancel)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(address, port));
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton(loggers);
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = s_stopTimeout);
        var app = builder.Build();

        var injector = new FaultInjector(faults, app.Lifetime.ApplicationStopping);
        app.Use(injector.InvokeAsync);
        // routing after the faults, so a fault may answer a request with another path's answer
        app.UseRouting();
        AdminEndpoint.Map(app, faults);
        updateHost?.Map(app);
        if (content is not null)
            ContentEndpoint.Map(app, content);
        if (crashReports is not null)
            CrashReportEndpoint.Map(app, crashReports);

        await app.StartAsync(cancel).ConfigureAwait(false);
        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var baseUrl = new Uri(bound.TrimEnd('/') + "/");
        if (updateHost is not null)
            updateHost.ContentServerUrl = baseUrl.ToString();
        return new HttpServices(app, baseUrl);
    }

    public async Task StopAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
    }

    public ValueTask DisposeAsync() => new(StopAsync());
}
