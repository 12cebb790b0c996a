/// <summary>
/// When a failed transfer is tried again: after a pause that doubles with each retry from the first one up
/// to a longest one, less a random part of up to half of it, so clients that failed together do not come
/// back together; and no more than a limited number of times.
/// </summary>
public sealed class RetryBackoff(int retries, TimeSpan first, TimeSpan longest, Random random)
{
    /// <summary>The back-off the settings give now.</summary>
    public static RetryBackoff Current
    {
        get
        {
            var net = NetSettings.Current;
            return new RetryBackoff(net.DownloadRetries, TimeSpan.FromSeconds(net.DownloadRetrySeconds), TimeSpan.FromSeconds(net.DownloadRetryMaxSeconds), Random.Shared);
        }
    }

    /// <summary>How many retries there are before the caller gives up.</summary>
    public int Retries { get; } = Math.Max(0, retries);

    /// <summary>Whether retry number <paramref name="retry"/> (1 for the first) is still allowed.</summary>
    public bool Allows(int retry) => retry <= Retries;

    /// <summary>The pause before retry number <paramref name="retry"/> (1 for the first).</summary>
    public TimeSpan DelayBefore(int retry)
    {
        var full = first.TotalSeconds * Math.Pow(2, Math.Clamp(retry - 1, 0, 30));
        var capped = Math.Min(full, Math.Max(first.TotalSeconds, longest.TotalSeconds));
        return TimeSpan.FromSeconds(capped * (0.5 + 0.5 * random.NextDouble()));
    }
}
