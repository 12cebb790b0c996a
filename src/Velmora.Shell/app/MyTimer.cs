using Velmora.Engine;

/// <summary>
/// Frame times on three channels (1: scaled by <see cref="TimerScale_1"/>, 2: unscaled, other: the
/// engine's scaled time), control of the engine's time scale, and wall-clock readings since 1970.
/// </summary>
public sealed class MyTimer : SceneSingleton<MyTimer>
{
    public static readonly DateTime startTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public float TimerScale_1 = 1f;

    /// <summary>Source of the wall-clock readings; tests put a fixed clock here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public void Initialize() => SceneObject.KeepAliveAcrossScenes(SceneObject);

    public void Uninitialize()
    {
    }

    public float DeltaTime(int time_tag) => time_tag switch
    {
        1 => Time.DeltaTime * TimerScale_1,
        2 => Time.UnscaledDeltaTime,
        _ => Time.DeltaTime,
    };

    public float FixedDeltaTime(int time_tag) => time_tag == 1 ? Time.FixedDeltaTime * TimerScale_1 : Time.FixedDeltaTime;

    public void Reset() => TimerScale_1 = 1f;

    public void PauseGameTime() => Time.TimeScale = 0f;

    public void ContinueGameTime() => Time.TimeScale = 1f;

    public void SetGameTimeScale(float scale) => Time.TimeScale = scale;

    public bool IsPaused() => Time.TimeScale == 0f;

    /// <summary>Seconds since 1970 with millisecond resolution: whole milliseconds first, then divided.</summary>
    public static double GetTimeInMS() => (GetCurrentDateTime().Ticks - startTime.Ticks) / TimeSpan.TicksPerMillisecond / 1000.0;

    public static DateTime GetCurrentDateTime() => Clock.GetUtcNow().UtcDateTime;

    /// <summary>Whole seconds since 1970; after 2038-01-19 03:14:07 UTC it stays at <see cref="int.MaxValue"/>.</summary>
    public static int GetTimeInSToInt() => ConvertDateTimeInSToInt(GetCurrentDateTime());

    /// <summary>Whole seconds from 1970 to <paramref name="time"/>'s clock reading as it stands (no time-zone change), fraction cut off.</summary>
    public static int ConvertDateTimeInSToInt(DateTime time)
    {
        long seconds = (time.Ticks - startTime.Ticks) / TimeSpan.TicksPerSecond;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }
}
