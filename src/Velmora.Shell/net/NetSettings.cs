/// <summary>
/// Limits of the network services. The executable fills it from its settings before the start scene
/// loads; tests set their own.
/// </summary>
public sealed class NetSettings
{
    public static NetSettings Current { get; set; } = new();

    /// <summary>Seconds an HTTP request may take before it answers with a failure; 0 sets no limit.</summary>
    public int HttpTimeoutSeconds { get; init; } = 30;

    /// <summary>The most bytes a compressed server message may inflate to; a larger one is dropped.</summary>
    public int MaxInflatedMessageBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Server message bodies travel gzipped both ways (the scripts' <see cref="Util.CompressMessage"/> starts as this).</summary>
    public bool CompressMessages { get; init; }

    /// <summary>Bytes a connection's received messages may hold before it stops reading its socket.</summary>
    public int ReceiveQueueBytes { get; init; } = 8 * 1024 * 1024;

    /// <summary>Messages a connection may hold before it stops reading its socket.</summary>
    public int ReceiveQueueMessages { get; init; } = 4096;

    /// <summary>The most received messages handed to the scripts in one frame; the rest wait for the next frames.</summary>
    public int MessagesPerFrame { get; init; } = 200;

    /// <summary>Milliseconds of a frame the scripts may spend on received messages before the rest wait for the next frame.</summary>
    public int MessageMillisecondsPerFrame { get; init; } = 8;

    /// <summary>Seconds a server may keep a connection's received messages at their limit before it is disconnected.</summary>
    public int ReceiveQueueFullSeconds { get; init; } = 10;

    /// <summary>Seconds one download of the update may take from its request to its last byte; 0 sets no limit.</summary>
    public int DownloadDeadlineSeconds { get; init; } = 600;

    /// <summary>The slowest a download may run, in bytes per second over each <see cref="DownloadRateWindowSeconds"/>; 0 sets no floor.</summary>
    public int DownloadMinBytesPerSecond { get; init; } = 1024;

    /// <summary>Seconds over which a download's rate is measured against <see cref="DownloadMinBytesPerSecond"/>.</summary>
    public int DownloadRateWindowSeconds { get; init; } = 20;

    /// <summary>How many times the update fetches a failed file again before it gives up with the failure dialog.</summary>
    public int DownloadRetries { get; init; } = 5;

    /// <summary>Seconds before the first retry of a failed file; each further retry waits twice as long, up to <see cref="DownloadRetryMaxSeconds"/>, less a random part of up to half.</summary>
    public int DownloadRetrySeconds { get; init; } = 1;

    public int DownloadRetryMaxSeconds { get; init; } = 30;
}
