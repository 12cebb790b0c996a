namespace Velmora.Engine;

/// <summary>A clock that only moves when told to; tests advance it between frames.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Now { get; private set; }

    /// <summary>Off by default so a test's Run goes flat out; on, Run's pacing sleeps move the clock.</summary>
    public bool Paces { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time cannot go back.");
        Now += seconds;
    }

    public void Sleep(TimeSpan duration)
    {
        if (duration > TimeSpan.Zero)
            Now += duration.TotalSeconds;
    }
}
