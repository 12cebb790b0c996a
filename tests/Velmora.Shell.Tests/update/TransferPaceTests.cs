using Microsoft.Extensions.Time.Testing;

namespace Velmora.Shell.Tests.Update;

public sealed class TransferPaceTests
{
    private static readonly TransferLimits s_limits = new(TimeSpan.Zero, MinBytesPerSecond: 100, RateWindow: TimeSpan.FromSeconds(10));

    /// <summary>Bytes that arrived by each second (0 to 30), and whether the pace check calls the transfer too slow at the end.</summary>
    [Theory]
    [InlineData(new long[] { 500, 1000, 1500, 2000, 2500, 3000 }, false)]
    [InlineData(new long[] { 0, 0, 0, 5000, 5001, 5002, 5003 }, true)]
    [InlineData(new long[] { 100, 200, 300, 400, 500, 600, 700, 800, 900 }, true)]
    // a transfer younger than one window is not judged yet
    [InlineData(new long[] { 5 }, false)]
    public void A_window_below_the_minimum_rate_makes_the_transfer_too_slow(long[] bytesEvery5Seconds, bool tooSlow)
    {
        var clock = new FakeTimeProvider();
        var pace = new TransferPace(s_limits, clock, 0);
        bool slow = false;

        foreach (var bytes in bytesEvery5Seconds)
        {
            clock.Advance(TimeSpan.FromSeconds(5));
            slow = pace.IsTooSlow(bytes);
            if (slow)
                break;
        }

        Assert.Equal(tooSlow, slow);
    }

    [Fact]
    public void No_floor_is_never_too_slow()
    {
        var clock = new FakeTimeProvider();
        var pace = new TransferPace(s_limits with { MinBytesPerSecond = 0 }, clock, 0);

        clock.Advance(TimeSpan.FromHours(1));

        Assert.False(pace.IsTooSlow(1));
    }
}
