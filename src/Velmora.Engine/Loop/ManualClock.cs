namespace Velmora.Engine;

/// <summary>A clock that only moves when told to; tests advance it between frames.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Now { get; private set; }

    public bool Paces => false;

    public void Advance(double seconds)
    {
        if (seconds < 0)
            throw new ArgumentOutOfRangeException(nameof(seconds), "Time cannot go back.");
        Now += seconds;
    }

    public void Sleep(TimeSpan duration) => Now += duration.TotalSeconds;
}
