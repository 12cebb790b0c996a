namespace Velmora.Engine;

/// <summary>The clock readings of one player, advanced once per frame.</summary>
public sealed class FrameTime
{
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double TimeAsDouble { get; private set; }
    public double UnscaledTimeAsDouble { get; private set; }
    public double RealtimeSinceStartupAsDouble { get; internal set; }
    public int FrameCount { get; private set; }

    /// <summary>Scale of game time; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the game clock accepts, so a stall does not become one huge step.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(double realDelta)
    {
        float unscaled = (float)Math.Min(Math.Max(realDelta, 0), MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        DeltaTime = unscaled * TimeScale;
        UnscaledTimeAsDouble += unscaled;
        TimeAsDouble += DeltaTime;
        FrameCount++;
    }

    /// <summary>Inside fixed steps the frame's delta reads as the fixed step (game time), as engines do.</summary>
    internal float EnterFixedStep()
    {
        var saved = DeltaTime;
        DeltaTime = FixedDeltaTime;
        return saved;
    }

    internal void LeaveFixedStep(float saved) => DeltaTime = saved;
}
