using System.CommandLine;
using Microsoft.Extensions.Logging;
using Velmora.DevServer.Game;
using Velmora.DevServer.Http;
using Velmora.DevServer.Protocol;

namespace Velmora.DevServer;

/// <summary>
/// "Velmora.DevServer game --port P" runs the game server; "Velmora.DevServer serve --content DIR" runs the
/// update host, the content server and the crash-report endpoint over the packer's output DIR. Both run
/// until interrupted (Ctrl+C, SIGTERM) and then stop cleanly. Exit codes: 0 after a stop, 1 a failure to
/// start, 2 a usage error.
/// </summary>
public static class DevServerCommand
{
    public const int Failure = 1;
    public const int UsageError = 2;

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter error, CancellationToken stop = default)
    {
        var port = new Option<int>("--port") { Description = "The port to listen on (0: a free one)." };
        var content = new Option<string?>("--content") { Description = "game: the content sources or a pack (default: the repository's content/); serve: the packer's output folder." };
        var gzip = new Option<bool>("--gzip") { Description = "Message bodies travel gzipped both ways (the client's --compress-messages)." };
        var fault = new Option<GameFaultKind>("--fault") { Description = "Attack every logged-in client: Flood (valid messages as fast as it reads) or GzipBombs.", DefaultValueFactory = _ => GameFaultKind.None };
        var marchSeconds = new Option<double>("--march-seconds") { Description = "Seconds from a march's start to its battle.", DefaultValueFactory = _ => 3 };
        var pushSeconds = new Option<double>("--push-seconds") { Description = "Seconds between two pushes to a player.", DefaultValueFactory = _ => 5 };
        var reports = new Option<string>("--reports") { Description = "The file that receives the crash reports, one JSON line each.", DefaultValueFactory = _ => "crash-reports.jsonl" };
        var appUrl = new Option<string?>("--app-url") { Description = "The app download page the update host names." };

        var database = new Option<string>("--database") { Description = "The store (SQLite file) to lock.", Required = true };
        var seconds = new Option<double>("--seconds") { Description = "How long the lock is held.", DefaultValueFactory = _ => 10 };
        var lockStore = new Command("lock-store", "Holds the write lock of a game's local store for a while, as another program would.") { database, seconds };

        var game = new Command("game", "Runs the game server of the demo protocol.") { port, content, gzip, marchSeconds, pushSeconds, fault };
        var serve = new Command("serve", "Runs the update host, the content server and the crash-report endpoint.") { port, content, reports, appUrl };
        var root = new RootCommand("Velmora dev services.") { game, serve, lockStore };
        lockStore.SetAction((parse, cancel) => StoreLock.HoldAsync(parse.GetValue(database)!, TimeSpan.FromSeconds(parse.GetValue(seconds)), output, cancel));

        DevServicesOptions? options = null;
        game.SetAction(parse => options = new DevServicesOptions
        {
            RunUpdateHost = false,
            RunContentServer = false,
            RunCrashEndpoint = false,
            Protocol = LoadProtocol(parse.GetValue(content)),
            Game = new GameServerOptions
            {
                Port = parse.GetValue(port),
                CompressMessages = parse.GetValue(gzip),
                MarchDuration = TimeSpan.FromSeconds(parse.GetValue(marchSeconds)),
                PushInterval = TimeSpan.FromSeconds(parse.GetValue(pushSeconds)),
                Fault = parse.GetValue(fault),
            },
        });
        serve.SetAction(parse => options = new DevServicesOptions
        {
            RunGameServer = false,
            ContentFolder = parse.GetValue(content) ?? throw new ArgumentException("serve needs --content: the packer's output folder"),
            CrashReportFile = parse.GetValue(reports)!,
            UpdateHost = new UpdateHostOptions { AppUrl = parse.GetValue(appUrl) },
            HttpPort = parse.GetValue(port),
        });

        var parse = root.Parse(args);
        if (parse.Errors.Count > 0)
        {
            foreach (var problem in parse.Errors)
                error.WriteLine($"velmora-devserver: {problem.Message}");
            error.WriteLine("Run with --help to see the usage.");
            return UsageError;
        }
        try
        {
            int code = await parse.InvokeAsync(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false }, stop).ConfigureAwait(false);
            if (options is null)
                return code;
        }
        catch (Exception e) when (e is ArgumentException or IOException or ProtocolException)
        {
            error.WriteLine($"velmora-devserver: {e.Message}");
            return Failure;
        }
        using var loggers = CreateLoggers();
        return await ServeAsync(options with { LoggerFactory = loggers }, output, error, stop).ConfigureAwait(false);
    }

    private static async Task<int> ServeAsync(DevServicesOptions options, TextWriter output, TextWriter error, CancellationToken stop)
    {
        DevServices services;
        try
        {
            // Only the start is guarded here, for instance against a port already in use. An
            // exception after this point is not reported as a failure to start.
            services = await DevServices.StartAsync(options, stop).ConfigureAwait(false);
        }
        catch (Exception e) when (e is ArgumentException or IOException or System.Net.Sockets.SocketException)
        {
            error.WriteLine($"velmora-devserver: cannot start: {e.Message}");
            return Failure;
        }
        // Leaving this block stops the services and waits for them, so 0 is returned only once
        // they are down.
        await using (services.ConfigureAwait(false))
        {
            foreach (var line in services.Describe())
                output.WriteLine(line);
            output.WriteLine("velmora-devserver: running; Ctrl+C stops");
            // Linked to the caller's token, so either the caller or an interrupt can end the wait,
            // and cancelling this source leaves the caller's token alone.
            using var interrupted = CancellationTokenSource.CreateLinkedTokenSource(stop);
            // Locals declared with using are disposed in reverse order, so the signal handling is
            // released while the source it was given still exists.
            using var signals = new InterruptSignals(interrupted);
            try
            {
                // The delay has no end of its own. Cancellation is the normal way out, which is
                // why the exception is swallowed.
                await Task.Delay(Timeout.Infinite, interrupted.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
            output.WriteLine("velmora-devserver: stopping");
        }
        return 0;
    }

    /// <summary>
    /// A folder that was named wins. The repository is searched only when none was, and if that
    /// finds nothing either, the exception becomes an error message and exit code 1.
    /// </summary>
    private static ProtocolTable LoadProtocol(string? folder) =>
        ProtocolTable.LoadFromContent(folder ?? RepositoryContent.Find()
            ?? throw new ArgumentException("no content folder found above the program; name one with --content"));

    /// <summary>
    /// Categories that start with "Microsoft" log from Warning up and others from Information, so
    /// the web framework's routine messages do not bury those of the services.
    /// </summary>
    private static ILoggerFactory CreateLoggers() => LoggerFactory.Create(logging => logging
        .AddSimpleConsole(console => console.SingleLine = true)
        .AddFilter("Microsoft", LogLevel.Warning)
        .SetMinimumLevel(LogLevel.Information));
}
