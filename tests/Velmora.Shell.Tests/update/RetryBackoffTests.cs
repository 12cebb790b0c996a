namespace Velmora.Shell.Tests.Update;

public sealed class RetryBackoffTests
{
    /// <summary>A retry and the longest pause before it with a first pause of 1 s and a longest of 10 s: doubling, then held.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 8)]
    [InlineData(5, 10)]
    [InlineData(40, 10)]
    public void The_pause_doubles_up_to_the_longest_and_is_between_half_of_it_and_all_of_it(int retry, double full)
    {
        var backoff = new RetryBackoff(5, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(10), new Random(retry));

        var pauses = Enumerable.Range(0, 200).Select(_ => backoff.DelayBefore(retry).TotalSeconds).ToList();

        Assert.All(pauses, p => Assert.InRange(p, full / 2, full));
        // jitter: clients that failed together spread out
        Assert.True(pauses.Max() - pauses.Min() > full / 4, $"pauses from {pauses.Min()} to {pauses.Max()}");
    }

    [Theory]
    [InlineData(3, 3, true)]
    [InlineData(3, 4, false)]
    [InlineData(0, 1, false)]
    [InlineData(-2, 1, false)]
    public void Retries_are_allowed_up_to_the_limit(int retries, int retry, bool allowed) =>
        Assert.Equal(allowed, new RetryBackoff(retries, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1), new Random(1)).Allows(retry));
}
