using Velmora.DevServer;
using Velmora.Engine;
using Velmora.Host;
using Velmora.Pack;
using Velmora.Settings;

namespace Velmora.Hosting;

/// <summary>
/// The game put together: process-wide settings applied, the embedded dev services started for every
/// service the settings do not point elsewhere, a player on the given backend and clock with the desktop
/// host application behind its host bridge, the start scene registered and loading. The executable runs
/// it on the real clock; tests step it on a manual one.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly EmbeddedServices _services;

    private GameHost(Player player, EmbeddedServices services)
    {
        Player = player;
        _services = services;
    }

    public Player Player { get; }

    /// <summary>The dev services running in this process.</summary>
    public DevServices Services => _services.Services;

    public static GameHost Start(LaunchSettings settings, IPlatformBackend backend, IFrameClock clock)
    {
        Player player;
        EmbeddedServices? services = null;
        try
        {
            services = Apply(settings);
            player = new Player(backend, clock);
        }
        catch
        {
            services?.Dispose();
            backend.Dispose();
            throw;
        }
        DesktopHost.PlugInto(player.HostBridge);
        player.Scenes.Register(StartScene.Create());
        player.Scenes.Load(StartScene.Name);
        return new GameHost(player, services);
    }

    /// <summary>Runs frames until the game quits or <paramref name="maxFrames"/> (when positive) have run.</summary>
    public int Run(int maxFrames) => Player.Run(maxFrames);

    /// <summary>Writes the last presented frame as a PNG file.</summary>
    public void SaveScreenshot(string path) => ScreenshotFile.Save(Player.Backend.CaptureFrame(), path);

    public void Dispose()
    {
        // the game's connections close before the servers they reach
        Player.Dispose();
        _services.Dispose();
    }

    private static EmbeddedServices Apply(LaunchSettings settings)
    {
        EngineLog.Sink = new StandardErrorLogSink(settings.LogLevel);
        if (settings.Data is { } data)
        {
            Directory.CreateDirectory(data);
            Application.PersistentDataPath = data;
        }
        UpdateSettings.Current = new UpdateSettings { AcceptDialogs = settings.Yes || settings.Tour };
        TourSettings.Current = new TourSettings { Enabled = settings.Tour };
        PackResult? pack = null;
        if (settings.Package is { } package)
            InstalledContent.Use(package);
        else
            pack = InstalledContent.Install(settings.Sources, Console.Error);
        var services = EmbeddedServices.Start(settings, pack, Console.Error);
        DeploymentSettings.Current = services.Apply(settings.Deployment);
        NetSettings.Current = settings.Net;
        // a new game starts from fresh scripts, as a restart does
        LuaBehaviour.ReplaceEnvironment();
        return services;
    }
}
