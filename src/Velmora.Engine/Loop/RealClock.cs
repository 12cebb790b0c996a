using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>The machine's monotonic clock; the loop sleeps to hold the target frame rate.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public bool Paces => true;

    public void Sleep(TimeSpan duration)
    {
        if (duration > TimeSpan.Zero)
            Thread.Sleep(duration);
    }
}
