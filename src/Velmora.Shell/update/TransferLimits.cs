/// <summary>
/// How long one transfer may take as a whole and how slowly it may run, besides the wait limit on each
/// step of it. A zero deadline or rate sets no limit.
/// </summary>
public sealed record TransferLimits(TimeSpan Deadline, long MinBytesPerSecond, TimeSpan RateWindow)
{
    /// <summary>The limits the settings give now.</summary>
    public static TransferLimits Current
    {
        get
        {
            var net = NetSettings.Current;
            return new TransferLimits(TimeSpan.FromSeconds(net.DownloadDeadlineSeconds), net.DownloadMinBytesPerSecond,
                TimeSpan.FromSeconds(Math.Max(1, net.DownloadRateWindowSeconds)));
        }
    }

    public bool HasDeadline => Deadline > TimeSpan.Zero;

    /// <summary>A pace check from now on, for a body that has <paramref name="bytes"/> so far.</summary>
    public TransferPace StartPace(long bytes) => new(this, TimeProvider.System, bytes);
}
