/*
 * Holds the table that the command line, the environment, the settings file and the error messages
 * all work from. CommandLineSettings makes one option per row, and SettingsLoader walks the same
 * rows to check the merged texts, to name the source of a bad one and to record which keys were
 * given. A key in the file or the environment that has no row here only brings a warning that it
 * is ignored as unknown. The rows hold no values: the loader binds the merged text to the settings
 * records by property name, and a setting nobody gave keeps the default of its record.
 */
namespace Velmora.Settings;

/// <summary>Every setting the executable knows. A new option is one row here (and a property of the same name where it binds).</summary>
public static class SettingCatalog
{
    /// <summary>
    /// Keys come from nameof, so renaming a property also renames its key in the file and its
    /// environment variable. They must differ by more than case, since the loader compares them
    /// ignoring case, across the records too: each record binds from the same flat set of keys. For
    /// example, "--frames 5" gives key "Frames", is also readable as VELMORA_FRAMES, passes Count
    /// and binds to LaunchSettings.Frames as 5; "-1" is refused because Count allows no sign. A
    /// flag whose default is true is turned off by value, as in "--require-signed-content false".
    /// Bad values are reported in row order.
    /// </summary>
    public static IReadOnlyList<Setting> All { get; } =
    [
        new("--headless", nameof(LaunchSettings.Headless), "Run the game loop without a window, paced to the target frame rate.", SettingFormat.Flag),
        new("--frames", nameof(LaunchSettings.Frames), "Stop after N frames and exit 0 (0: run until quit).", SettingFormat.Count),
        new("--screenshot", nameof(LaunchSettings.Screenshot), "Write the last frame to this PNG file.", SettingFormat.FilePath),
        new("--data", nameof(LaunchSettings.Data), "Persistent-data folder (default: the XDG data folder + Velmora/).", SettingFormat.FolderPath),
        new("--log-level", nameof(LaunchSettings.LogLevel), "Lowest engine log level written to standard error.", SettingFormat.LogLevel),
        new("--sources", nameof(LaunchSettings.Sources), "Folder of the content sources to pack (default: the repository's content/).", SettingFormat.FolderPath),
        new("--package", nameof(LaunchSettings.Package), "Run this installed package file instead of packing the content sources.", SettingFormat.FilePath),
        new("--crash-endpoint", nameof(DeploymentSettings.CrashReportEndpoint), "Base URL of the crash-report service (default: an embedded one).", SettingFormat.Url),
        new("--update-host", nameof(DeploymentSettings.UpdateHost), "Base URL of the update host (default: an embedded one).", SettingFormat.Url),
        new("--content", nameof(DeploymentSettings.ContentServer), "Base URL of the content server (default: an embedded one serving the packed update set).", SettingFormat.Url),
        new("--game-server", nameof(DeploymentSettings.GameServer), "The game server as host:port (default: an embedded one).", SettingFormat.HostPort),
        new("--transport", nameof(DeploymentSettings.GameServerTransport), "How the game-server connection runs: 0 the socket library, 1 the socket client, 2 the host's socket.", SettingFormat.Transport),
        new("--http-timeout", nameof(NetSettings.HttpTimeoutSeconds), "Seconds an HTTP request may take before it fails (0: no limit).", SettingFormat.Count),
        new("--max-inflated-message", nameof(NetSettings.MaxInflatedMessageBytes), "Bytes a compressed server message may inflate to; a larger one is dropped.", SettingFormat.Count),
        new("--download-deadline", nameof(NetSettings.DownloadDeadlineSeconds), "Seconds one download of the content update may take in all (0: no limit).", SettingFormat.Count),
        new("--download-min-rate", nameof(NetSettings.DownloadMinBytesPerSecond), "Bytes per second a download must keep up over each rate window, or it fails (0: no floor).", SettingFormat.Count),
        new("--download-rate-window", nameof(NetSettings.DownloadRateWindowSeconds), "Seconds over which a download's rate is measured against the minimum.", SettingFormat.Count),
        new("--download-retries", nameof(NetSettings.DownloadRetries), "Times a failed file of the update is fetched again before the update stops with its failure dialog.", SettingFormat.Count),
        new("--download-retry-delay", nameof(NetSettings.DownloadRetrySeconds), "Seconds before the first retry of a failed file; each next one waits twice as long (with jitter).", SettingFormat.Count),
        new("--download-retry-max-delay", nameof(NetSettings.DownloadRetryMaxSeconds), "The longest pause between two retries of a failed file, in seconds.", SettingFormat.Count),
        new("--yes", nameof(LaunchSettings.Yes), "The update screen accepts its dialogs by itself (unattended runs); without it the player decides.", SettingFormat.Flag),
        new("--dev", nameof(LaunchSettings.Dev), "Run the Lua scripts and CSV tables straight from the content sources; F5 reloads them, a script error shows on screen.", SettingFormat.Flag),
        new("--exit-after", nameof(LaunchSettings.ExitAfter), "End the run when the first frame is presented or the world map first shows, logging the time and resident memory then.", SettingFormat.ExitMoment),
        new("--screenshot-dir", nameof(LaunchSettings.ScreenshotDir), "Folder where the scripts' screenshots (Screenshots.Take) are saved; without it they save nothing.", SettingFormat.FolderPath),
        new("--trusted-key", nameof(LaunchSettings.TrustedKeys), "A public key (signing.pub) whose signed content is installed; repeat for several. The dev run trusts its own dev key.", SettingFormat.KeyFiles),
        new("--require-signed-content", nameof(LaunchSettings.RequireSignedContent), "Install only content signed by a trusted key (default true); false also takes unsigned lists, with a warning at each start.", SettingFormat.Flag),
        new("--max-list-bytes", nameof(LaunchSettings.MaxListBytes), "Bytes a list file (Files.txt, index.dat, a signature or key file) may have; a larger one is refused unread.", SettingFormat.Count),
        new("--tour", nameof(LaunchSettings.Tour), "Play login, map, march, battle, mail and restart unattended, then exit (0 when every step passed); implies --yes.", SettingFormat.Flag),
        new("--ui-scale", nameof(LaunchSettings.UiScale), "Pixels per unit of the UI laid out in pixels; 0 follows the display's scale factor.", SettingFormat.Scale),
        new("--record-battles", nameof(LaunchSettings.RecordBattles), "Folder where the input of every battle is recorded for the divergence finder (tools/Velmora.BattleCheck).", SettingFormat.FolderPath),
    ];
}
