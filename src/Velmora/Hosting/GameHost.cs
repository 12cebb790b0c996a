using Velmora.Engine;
using Velmora.Host;
using Velmora.Settings;

namespace Velmora.Hosting;

/// <summary>
/// The game put together: process-wide settings applied, a player on the given backend and clock with the
/// desktop host application behind its host bridge, the start scene registered and loading. The executable runs it on the real clock; tests step it on a manual one.
/// </summary>
public sealed class GameHost : IDisposable
{
    private GameHost(Player player) => Player = player;

    public Player Player { get; }

    public static GameHost Start(LaunchSettings settings, IPlatformBackend backend, IFrameClock clock)
    {
        Player player;
        try
        {
            Apply(settings);
            player = new Player(backend, clock);
        }
        catch
        {
            backend.Dispose();
            throw;
        }
        DesktopHost.PlugInto(player.HostBridge);
        player.Scenes.Register(StartScene.Create());
        player.Scenes.Load(StartScene.Name);
        return new GameHost(player);
    }

    /// <summary>Runs frames until the game quits or <paramref name="maxFrames"/> (when positive) have run.</summary>
    public int Run(int maxFrames) => Player.Run(maxFrames);

    /// <summary>Writes the last presented frame as a PNG file.</summary>
    public void SaveScreenshot(string path) => ScreenshotFile.Save(Player.Backend.CaptureFrame(), path);

    public void Dispose() => Player.Dispose();

    private static void Apply(LaunchSettings settings)
    {
        EngineLog.Sink = new StandardErrorLogSink(settings.LogLevel);
        if (settings.Data is { } data)
        {
            Directory.CreateDirectory(data);
            Application.PersistentDataPath = data;
        }
        DeploymentSettings.Current = settings.Deployment;
        UpdateSettings.Current = new UpdateSettings { AcceptDialogs = settings.Yes };
        if (settings.Package is { } package)
            InstalledContent.Use(package);
        else
            InstalledContent.Install(settings.Sources, Console.Error);
    }
}
