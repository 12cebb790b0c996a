namespace Velmora.Settings;

/// <summary>Every setting the executable knows. A new option is one row here (and a property of the same name where it binds).</summary>
public static class SettingCatalog
{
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
        new("--compress-messages", nameof(NetSettings.CompressMessages), "Game-server message bodies travel gzipped both ways (as the game server's --gzip).", SettingFormat.Flag),
        new("--receive-queue-bytes", nameof(NetSettings.ReceiveQueueBytes), "Bytes of received game-server messages a connection holds before it stops reading its socket.", SettingFormat.Count),
        new("--receive-queue-messages", nameof(NetSettings.ReceiveQueueMessages), "Received game-server messages a connection holds before it stops reading its socket.", SettingFormat.Count),
        new("--messages-per-frame", nameof(NetSettings.MessagesPerFrame), "Received messages handed to the scripts per frame at most; the rest go on the next frames.", SettingFormat.Count),
        new("--message-ms-per-frame", nameof(NetSettings.MessageMillisecondsPerFrame), "Milliseconds per frame the scripts may spend on received messages before the rest wait.", SettingFormat.Count),
        new("--receive-queue-full-seconds", nameof(NetSettings.ReceiveQueueFullSeconds), "Seconds a server may keep the received messages at their limit before it is disconnected (0: never).", SettingFormat.Count),
        new("--crash-reports-per-minute", nameof(CrashReportSettings.CrashReportsPerMinute), "Crash reports sent in a minute at most; more wait their turn (0: no limit).", SettingFormat.Count),
        new("--store-queue-writes", nameof(StoreSettings.StoreQueueWrites), "Writes the local store keeps in memory until they commit (a locked or failing disk); more are refused.", SettingFormat.Count),
        new("--store-queue-bytes", nameof(StoreSettings.StoreQueueBytes), "Bytes of text those waiting writes may hold; more are refused.", SettingFormat.Count),
        new("--store-close-wait", nameof(StoreSettings.StoreCloseWaitSeconds), "Seconds the store waits at quit for another program's lock before the waiting writes are given up.", SettingFormat.Count),
        new("--download-deadline", nameof(NetSettings.DownloadDeadlineSeconds), "Seconds one download of the content update may take in all (0: no limit).", SettingFormat.Count),
        new("--download-min-rate", nameof(NetSettings.DownloadMinBytesPerSecond), "Bytes per second a download must keep up over each rate window, or it fails (0: no floor).", SettingFormat.Count),
        new("--download-rate-window", nameof(NetSettings.DownloadRateWindowSeconds), "Seconds over which a download's rate is measured against the minimum.", SettingFormat.Count),
        new("--download-retries", nameof(NetSettings.DownloadRetries), "Times a failed file of the update is fetched again before the update stops with its failure dialog.", SettingFormat.Count),
        new("--download-retry-delay", nameof(NetSettings.DownloadRetrySeconds), "Seconds before the first retry of a failed file; each next one waits twice as long (with jitter).", SettingFormat.Count),
        new("--download-retry-max-delay", nameof(NetSettings.DownloadRetryMaxSeconds), "The longest pause between two retries of a failed file, in seconds.", SettingFormat.Count),
        new("--yes", nameof(LaunchSettings.Yes), "The update screen accepts its dialogs by itself (unattended runs); without it the player decides.", SettingFormat.Flag),
        new("--dev", nameof(LaunchSettings.Dev), "Run the Lua scripts and CSV tables straight from the content sources; a saved script reloads in place, F5 restarts them, a script error shows on screen.", SettingFormat.Flag),
        new("--exit-after", nameof(LaunchSettings.ExitAfter), "End the run when the first frame is presented or the world map first shows, logging the time and resident memory then.", SettingFormat.ExitMoment),
        new("--screenshot-dir", nameof(LaunchSettings.ScreenshotDir), "Folder where the scripts' screenshots (Screenshots.Take) are saved; without it they save nothing.", SettingFormat.FolderPath),
        new("--script-time-budget", nameof(LaunchSettings.ScriptTimeBudgetMs), "Milliseconds one call into the scripts (an update, a callback, a message) may run before it is stopped with a script error (0: no limit).", SettingFormat.Count),
        new("--script-memory-limit", nameof(LaunchSettings.ScriptMemoryLimitMb), "MiB the scripts' Lua state may hold; an allocation past it is the script error \"not enough memory\" (0: no limit).", SettingFormat.Count),
        new("--frame-times", nameof(LaunchSettings.FrameTimes), "Write each frame's work time in ms and the full collections so far to this CSV file when the run ends.", SettingFormat.FilePath),
        new("--tour", nameof(LaunchSettings.Tour), "Play login, map, march, battle, mail and restart unattended, then exit (0 when every step passed); implies --yes.", SettingFormat.Flag),
        new("--ui-scale", nameof(LaunchSettings.UiScale), "Pixels per unit of the UI laid out in pixels; 0 follows the display's scale factor.", SettingFormat.Scale),
        new("--record-battles", nameof(LaunchSettings.RecordBattles), "Folder where the input of every battle is recorded for the divergence finder (tools/Velmora.BattleCheck).", SettingFormat.FolderPath),
    ];
}
