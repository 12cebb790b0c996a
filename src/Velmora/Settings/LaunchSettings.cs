using Velmora.Engine;

namespace Velmora.Settings;

/// <summary>How one run of the executable is set up, after all setting layers are merged.</summary>
public sealed record LaunchSettings
{
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; 0 runs until quit.</summary>
    public int Frames { get; init; }

    /// <summary>PNG file that receives the last frame, when set.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Persistent-data folder, when set; otherwise the engine's default.</summary>
    public string? Data { get; init; }

    public LogType LogLevel { get; init; } = LogType.Log;

    /// <summary>Content sources packed into the installed package, when set; otherwise the repository's content folder.</summary>
    public string? Sources { get; init; }

    /// <summary>An installed package to run as it is, when set; the content sources are then not packed.</summary>
    public string? Package { get; init; }

    /// <summary>The update screen accepts its dialogs by itself.</summary>
    public bool Yes { get; init; }

    /// <summary>Scripts and tables come from the content sources; saved scripts reload in place, F5 restarts them; script errors show on screen.</summary>
    public bool Dev { get; init; }

    /// <summary>The start-up moment that ends the run (<see cref="Hosting.StartupExit.Moments"/>), when set.</summary>
    public string? ExitAfter { get; init; }

    /// <summary>Folder of the scripts' screenshots, when set; otherwise they save nothing.</summary>
    public string? ScreenshotDir { get; init; }

    /// <summary>CSV file of every frame's work time, written when the run ends, when set.</summary>
    public string? FrameTimes { get; init; }

    /// <summary>Chrome trace JSON file the script profiler writes during the run, when set.</summary>
    public string? Profile { get; init; }

    /// <summary>The demo plays its tour by itself and quits; the update screen then accepts its dialogs too.</summary>
    public bool Tour { get; init; }

    /// <summary>Longest one call from the shell into the scripts may run, in milliseconds (0: no limit).</summary>
    public int ScriptTimeBudgetMs { get; init; } = ScriptLimits.DefaultTimeBudgetMs;

    /// <summary>Most memory the scripts' Lua state may hold, in MiB (0: no limit).</summary>
    public int ScriptMemoryLimitMb { get; init; } = ScriptLimits.DefaultMemoryLimitMb;

    /// <summary>Public key files whose signatures the client takes, ";" between them; none when unset.</summary>
    public string? TrustedKeys { get; init; }

    /// <summary>Only content signed by a trusted key is installed; false takes unsigned lists too.</summary>
    public bool RequireSignedContent { get; init; } = true;

    /// <summary>The most bytes a list file may have.</summary>
    public long MaxListBytes { get; init; } = Res.Trust.TrustSettings.DefaultMaxListBytes;

    /// <summary>A fixed UI scale for the UI laid out in pixels; 0 follows the display's scale factor.</summary>
    public float UiScale { get; init; }

    /// <summary>Folder that receives the input of every battle, when set; otherwise none is recorded.</summary>
    public string? RecordBattles { get; init; }

    public DeploymentSettings Deployment { get; init; } = new();

    public NetSettings Net { get; init; } = new();

    public StoreSettings Store { get; init; } = new();

    public CrashReportSettings CrashReports { get; init; } = new();

    /// <summary>
    /// The keys of the settings some layer gave (file, environment or command line); an address given
    /// for a service means no embedded service starts for it.
    /// </summary>
    public IReadOnlySet<string> Given { get; init; } = new HashSet<string>(StringComparer.OrdinalIgnoreCase);

    public bool IsGiven(string key) => Given.Contains(key);
}
