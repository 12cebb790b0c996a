namespace Velmora.Engine;

/// <summary>Source of real time for the frame loop.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the clock was made.</summary>
    double Now { get; }

    /// <summary>True when the loop should sleep until the next frame is due.</summary>
    bool Paces { get; }

    void Sleep(TimeSpan duration);
}
