/*
 * Forwards to the current Player's FrameTime and holds no state, so its members throw
 * InvalidOperationException when no player exists.
 */
namespace Velmora.Engine;

/// <summary>The running player's clock: frame times, game time, real time and the time scale.</summary>
public static class Time
{
    /// <summary>
    /// Reads FixedDeltaTime during fixed steps; otherwise a 0.5 s stall at scale 0.5 gives about
    /// 0.167 under the default cap.
    /// </summary>
    public static float DeltaTime => Player.Require().Time.DeltaTime;
    public static float UnscaledDeltaTime => Player.Require().Time.UnscaledDeltaTime;
    public static float FixedDeltaTime
    {
        get => Player.Require().Time.FixedDeltaTime;
        // Zero or less stops fixed steps and discards their accumulated time.
        set => Player.Require().Time.FixedDeltaTime = value;
    }
    public static float TimeSinceStart => (float)Player.Require().Time.TimeAsDouble;
    public static double TimeAsDouble => Player.Require().Time.TimeAsDouble;
    public static float UnscaledTime => (float)Player.Require().Time.UnscaledTimeAsDouble;
    public static float RealtimeSinceStartup => (float)Player.Require().Time.RealtimeSinceStartupAsDouble;
    public static int FrameCount => Player.Require().Time.FrameCount;
    public static float TimeScale
    {
        get => Player.Require().Time.TimeScale;
        // Applies from the next frame's Advance; the current DeltaTime stays.
        set => Player.Require().Time.TimeScale = value;
    }
}
