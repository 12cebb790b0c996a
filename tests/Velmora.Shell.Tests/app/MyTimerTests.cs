/*
 * Checks MyTimer: its wall clock readings, its conversion of dates to whole seconds since 1970,
 * its scaled frame times and its life across scene loads. The clock tests replace the static
 * MyTimer.Clock with a fake one through SetNow, and Dispose puts the real one back. The frame time
 * tests add a MyTimer to a run without the start scene and step the player by a fixed 0.1 seconds,
 * so the expected products are known.
 */
using Microsoft.Extensions.Time.Testing;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.App;

public sealed class MyTimerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this holds the clock from before the test
    /// changed it.
    /// </summary>
    private readonly TimeProvider _clock = MyTimer.Clock;

    public void Dispose() => MyTimer.Clock = _clock;

    /// <summary>
    /// The fake clock stands still until it is advanced, so a reading gives exactly this time.
    /// </summary>
    private static void SetNow(DateTimeOffset now) => MyTimer.Clock = new FakeTimeProvider(now);

    [Fact]
    public void Milliseconds_are_cut_before_the_division()
    {
        // 1,234,000 ticks are 123.4 ms. The result is in seconds and ends in .123, so the 0.4 ms
        // is cut before dividing by 1000.
        SetNow(new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero).AddTicks(1234 * TimeSpan.TicksPerMillisecond / 10));

        Assert.Equal(1577836800.123, MyTimer.GetTimeInMS());
    }

    [Fact]
    public void The_current_time_is_the_clock_in_utc()
    {
        // 09:30 at an offset of eight hours is 01:30 in UTC.
        SetNow(new DateTimeOffset(2024, 5, 6, 9, 30, 0, TimeSpan.FromHours(8)));

        var now = MyTimer.GetCurrentDateTime();

        Assert.Equal(new DateTime(2024, 5, 6, 1, 30, 0, DateTimeKind.Utc), now);
        Assert.Equal(DateTimeKind.Utc, now.Kind);
    }

    /// <summary>
    /// The Local reading gives the same 86400 as the UTC one, so no zone shift is applied.
    /// Fractions are cut towards zero: 1.999 gives 1 and -1.5 gives -1. Dates beyond the int range
    /// stop at its ends, as 2100 and 1800 show.
    /// </summary>
    public static TheoryData<DateTime, int> Conversions => new()
    {
        { new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Utc), 86400 },
        { new DateTime(1970, 1, 2, 0, 0, 0, DateTimeKind.Local), 86400 },
        { new DateTime(1970, 1, 1, 0, 0, 1, 999, DateTimeKind.Utc), 1 },
        { new DateTime(1969, 12, 31, 0, 0, 0, DateTimeKind.Utc), -86400 },
        { new DateTime(1969, 12, 31, 23, 59, 58, 500, DateTimeKind.Utc), -1 },
        { new DateTime(2038, 1, 19, 3, 14, 7, DateTimeKind.Utc), int.MaxValue },
        { new DateTime(2100, 1, 1, 0, 0, 0, DateTimeKind.Utc), int.MaxValue },
        { new DateTime(1901, 12, 13, 20, 45, 52, DateTimeKind.Utc), int.MinValue },
        { new DateTime(1800, 1, 1, 0, 0, 0, DateTimeKind.Utc), int.MinValue },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Whole_seconds_since_1970_take_the_reading_as_it_stands(DateTime time, int seconds) =>
        Assert.Equal(seconds, MyTimer.ConvertDateTimeInSToInt(time));

    [Fact]
    public void Seconds_now_come_from_the_clock()
    {
        SetNow(new DateTimeOffset(2020, 1, 1, 0, 0, 0, 900, TimeSpan.Zero));

        Assert.Equal(1577836800, MyTimer.GetTimeInSToInt());
    }

    [Fact]
    public void Frame_times_follow_their_channel()
    {
        using var run = new ShellRun(loadStartScene: false);
        var timer = new SceneObject("MyTimer").AddComponent<MyTimer>();
        run.Step();
        run.Player.Step(0.1);

        Assert.Equal(0.1f, timer.DeltaTime(0), 5);
        // Channel 1 has a scale of its own: 0.1 × 0.5 = 0.05 for the frame and 0.02 × 0.5 = 0.01
        // for the fixed step. Channel 2 keeps the plain 0.02.
        timer.TimerScale_1 = 0.5f;
        Assert.Equal(0.05f, timer.DeltaTime(1), 5);
        Assert.Equal(0.01f, timer.FixedDeltaTime(1), 5);
        Assert.Equal(0.02f, timer.FixedDeltaTime(2), 5);

        // The pause brings channels 0 and 1 to zero, while channel 2 goes on with the real 0.1
        // seconds.
        timer.PauseGameTime();
        run.Player.Step(0.1);
        Assert.True(timer.IsPaused());
        Assert.Equal(0f, timer.DeltaTime(0));
        Assert.Equal(0f, timer.DeltaTime(1));
        Assert.Equal(0.1f, timer.DeltaTime(2), 5);

        // Setting a scale also ends the pause. Channel 7 has no scale of its own and follows the
        // game time: 0.1 × 2 = 0.2.
        timer.SetGameTimeScale(2f);
        run.Player.Step(0.1);
        Assert.False(timer.IsPaused());
        Assert.Equal(0.2f, timer.DeltaTime(7), 5);

        // Together these return the game scale from 2 to 1 and the scale of channel 1 from 0.5 to
        // 1.
        timer.ContinueGameTime();
        timer.Reset();
        run.Player.Step(0.1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.1f, timer.DeltaTime(1), 5);
    }

    [Fact]
    public void Initialize_keeps_the_timer_across_scene_loads()
    {
        using var run = new ShellRun(loadStartScene: false);
        run.Player.Scenes.Register(new CodeSceneTemplate("other", () => _ = new SceneObject("other")));
        var timer = new SceneObject("MyTimer").AddComponent<MyTimer>();
        // This object is the control: it is not initialised, so the scene load must destroy it
        // while the timer survives.
        var plain = new SceneObject("plain");
        timer.Initialize();

        run.Player.Scenes.Load("other");
        run.Step();

        Assert.False(timer.IsDestroyed);
        Assert.Same(timer, MyTimer.Instance);
        Assert.True(plain.IsDestroyed);
    }
}
