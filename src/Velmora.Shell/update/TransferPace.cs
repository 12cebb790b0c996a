/// <summary>
/// Measures a body's rate over windows of <see cref="TransferLimits.RateWindow"/>: a window that ends with
/// fewer bytes than the minimum rate asks for makes the transfer too slow. One window's check is made when
/// bytes arrive after it ended, so a trickle is caught within a window and one read's wait.
/// </summary>
public sealed class TransferPace
{
    private readonly TransferLimits _limits;
    private readonly TimeProvider _clock;
    private long _windowStart;
    private long _bytesAtWindowStart;

    public TransferPace(TransferLimits limits, TimeProvider clock, long bytes)
    {
        _limits = limits;
        _clock = clock;
        _windowStart = clock.GetTimestamp();
        _bytesAtWindowStart = bytes;
    }

    /// <summary>The rate of the last window that ended, in bytes per second; null before one has.</summary>
    public double? LastRate { get; private set; }

    /// <summary>Notes that <paramref name="bytes"/> have arrived in all; true when a window that ended ran below the minimum.</summary>
    public bool IsTooSlow(long bytes)
    {
        if (_limits.MinBytesPerSecond <= 0)
            return false;
        var now = _clock.GetTimestamp();
        var elapsed = _clock.GetElapsedTime(_windowStart, now);
        if (elapsed < _limits.RateWindow)
            return false;
        LastRate = (bytes - _bytesAtWindowStart) / elapsed.TotalSeconds;
        _windowStart = now;
        _bytesAtWindowStart = bytes;
        return LastRate < _limits.MinBytesPerSecond;
    }
}
