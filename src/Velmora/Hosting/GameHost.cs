using Res.Trust;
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
    private readonly StartupExit? _exit;
    private readonly FrameTimesFile? _frameTimes;
    private readonly ScriptTraceFile? _profile;

    private GameHost(Player player, EmbeddedServices services, StartupExit? exit, FrameTimesFile? frameTimes, ScriptTraceFile? profile)
    {
        Player = player;
        _services = services;
        _exit = exit;
        _frameTimes = frameTimes;
        _profile = profile;
    }

    public Player Player { get; }

    /// <summary>The dev services running in this process.</summary>
    public DevServices Services => _services.Services;

    /// <summary>Starts the game on a backend made already; it is disposed when the start fails.</summary>
    public static GameHost Start(LaunchSettings settings, IPlatformBackend backend, IFrameClock clock)
    {
        bool taken = false;
        try
        {
            return Start(settings, () =>
            {
                taken = true;
                return backend;
            }, clock);
        }
        catch
        {
            if (!taken)
                backend.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Starts the game, making its backend (the window) while the embedded services start on a worker:
    /// the two take most of the start-up, and neither needs the other.
    /// </summary>
    /// <param name="endProcess">
    /// How the run ends at the moment of <see cref="LaunchSettings.ExitAfter"/>: given, the process ends there
    /// with exit code 0; otherwise the player quits after the frame.
    /// </param>
    public static GameHost Start(LaunchSettings settings, Func<IPlatformBackend> createBackend, IFrameClock clock, Action<int>? endProcess = null)
    {
        Task<EmbeddedServices>? starting = null;
        IPlatformBackend? backend = null;
        EmbeddedServices services;
        Player player;
        try
        {
            ApplyProcessSettings(settings);
            // the content check, the services and the fresh scripts need neither the window nor each other
            starting = Task.Run(() => EmbeddedServices.Start(settings, InstallContent(settings), Console.Error));
            // a new game starts from fresh scripts, as a restart does
            var freshScripts = Task.Run(LuaBehaviour.ReplaceEnvironment);
            // and the content pipeline's first-use costs are paid meanwhile, not by the first screen's frame
            var warmContent = Task.Run(ContentWarmUp.Run);
            backend = createBackend();
            freshScripts.WaitAsync(EmbeddedServices.StartTimeout).GetAwaiter().GetResult();
            warmContent.WaitAsync(EmbeddedServices.StartTimeout).GetAwaiter().GetResult();
            services = starting.WaitAsync(EmbeddedServices.StartTimeout).GetAwaiter().GetResult();
            ApplyServiceSettings(settings, services);
            player = new Player(backend, clock);
        }
        catch
        {
            StopWhenStarted(starting);
            backend?.Dispose();
            throw;
        }
        var exit = StartupExit.Watch(settings.ExitAfter, player, Console.Error, endProcess);
        var frameTimes = FrameTimesFile.Record(settings.FrameTimes, player);
        var profile = ScriptTraceFile.Record(settings.Profile, player);
        DesktopHost.PlugInto(player.HostBridge);
        player.Scenes.Register(StartScene.Create());
        player.Scenes.Load(StartScene.Name);
        return new GameHost(player, services, exit, frameTimes, profile);
    }

    /// <summary>Runs frames until the game quits or <paramref name="maxFrames"/> (when positive) have run.</summary>
    public int Run(int maxFrames) => Player.Run(maxFrames);

    /// <summary>Writes the last presented frame as a PNG file.</summary>
    public void SaveScreenshot(string path) => ScreenshotFile.Save(Player.Backend.CaptureFrame(), path);

    public void Dispose()
    {
        _exit?.Dispose();
        _frameTimes?.Dispose();
        _profile?.Dispose();
        // the game's connections close before the servers they reach
        Player.Dispose();
        _services.Dispose();
    }

    /// <summary>The settings of the process as a whole: the log, the data folder, the update switches.</summary>
    private static void ApplyProcessSettings(LaunchSettings settings)
    {
        EngineLog.Sink = new StandardErrorLogSink(settings.LogLevel);
        // the frame loop is the player's: no blocking full collection unless memory runs short
        System.Runtime.GCSettings.LatencyMode = System.Runtime.GCLatencyMode.SustainedLowLatency;
        if (settings.Data is { } data)
        {
            Directory.CreateDirectory(data);
            Application.PersistentDataPath = data;
        }
        Screen.UiScaleOverride = settings.UiScale;
        UpdateSettings.Current = new UpdateSettings { AcceptDialogs = settings.Yes || settings.Tour };
        TourSettings.Current = new TourSettings { Enabled = settings.Tour };
        // read by the Lua environment the start makes next
        ScriptLimits.TimeBudgetMs = settings.ScriptTimeBudgetMs;
        ScriptLimits.MemoryLimitMb = settings.ScriptMemoryLimitMb;
    }

    /// <summary>The installed content: the content sources packed when they changed, or the package named; and the keys its lists are checked with.</summary>
    /// <returns>the packer's output the package came from, or null for a package run as it is</returns>
    private static PackResult? InstallContent(LaunchSettings settings)
    {
        PackResult? pack = null;
        if (settings.Package is { } package)
            InstalledContent.Use(package);
        else
            pack = InstalledContent.Install(settings.Sources, Console.Error);
        TrustSettings.Current = Trust(settings, devRun: pack is not null && !InstalledContent.IsReleaseFolder(settings.Sources));
        return pack;
    }

    /// <summary>The keys the client trusts: those built in, those the settings name and, in the dev run (the package packed here, not a release folder's), the dev key.</summary>
    private static TrustSettings Trust(LaunchSettings settings, bool devRun)
    {
        var keys = CompiledKeys.All.Concat(Settings.SettingFormat.SplitList(settings.TrustedKeys).Select(ContentKey.Load)).ToList();
        if (devRun)
            keys.Add(DevSigningKey.PublicKey());
        if (!settings.RequireSignedContent)
            Console.Error.WriteLine("velmora: warning: RequireSignedContent is false: lists without a signature are installed unchecked");
        return new TrustSettings { RequireSignedContent = settings.RequireSignedContent, TrustedKeys = keys, MaxListBytes = settings.MaxListBytes };
    }

    /// <summary>The settings the shell reads, with the addresses of the services that run here.</summary>
    private static void ApplyServiceSettings(LaunchSettings settings, EmbeddedServices services)
    {
        DeploymentSettings.Current = services.Apply(settings.Deployment);
        NetSettings.Current = settings.Net;
        Util.CompressMessage = settings.Net.CompressMessages;
        StoreSettings.Current = settings.Store;
        CrashReportSettings.Current = settings.CrashReports;
        if (settings.Dev)
            DevMode.Enable(InstalledContent.SourcesFolder(settings.Sources));
        else
            DevMode.Disable();
        Screenshots.Folder = settings.ScreenshotDir is { } shots ? Path.GetFullPath(shots) : null;
        BattleRecorder.Folder = settings.RecordBattles is { } battles ? Path.GetFullPath(battles) : null;
    }

    // a start that failed while the services came up: they are stopped once up; a failed start has nothing to stop
    private static void StopWhenStarted(Task<EmbeddedServices>? starting)
    {
        if (starting is null)
            return;
        try
        {
            starting.WaitAsync(EmbeddedServices.StartTimeout).GetAwaiter().GetResult().Dispose();
        }
        catch (Exception)
        {
            // the start's own failure, or the stop's, is not the one the caller hears about
        }
    }
}
