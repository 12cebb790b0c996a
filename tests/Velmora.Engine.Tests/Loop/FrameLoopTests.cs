/*
 * Checks how a player turns frame lengths into game time, fixed steps, paced and unpaced frames,
 * and how it quits, pauses and survives a failing listener. Some tests step the player by given
 * frame lengths; others let Run decide when the next frame starts, on a manual clock that a
 * component's work moves forward. The private components sit in the scene and note what each
 * update saw, and the tests compare those notes with the expected numbers.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Loop;

public sealed class FrameLoopTests : IDisposable
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so every theory row starts with its own
    /// player and clock.
    /// </summary>
    private readonly TestPlayer _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// In the last row the 1 s frame is cut to 0.25 s, so game time is 0.125 + 0.25 = 0.375 while
    /// real time still reaches 1.125. The unscaled delta is cut too, but ignores the time scale.
    /// The lengths are binary fractions, so the sums are exact and need no tolerance.
    /// </summary>
    public static TheoryData<double[], float, float, float, float, double, double> Clocks => new()
    {
        // frame lengths, time scale, maximum delta → deltaTime, unscaledDeltaTime, time, realtimeSinceStartup
        { [0.125, 0.25], 1f, 1f, 0.25f, 0.25f, 0.375, 0.375 },
        { [0.125, 0.25], 0.5f, 1f, 0.125f, 0.25f, 0.1875, 0.375 },
        { [0.125, 0.25], 0f, 1f, 0f, 0.25f, 0, 0.375 },
        { [0.125, 1.0], 1f, 0.25f, 0.25f, 0.25f, 0.375, 1.125 },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void Time_follows_the_clock_scaled_and_clamped(double[] frames, float timeScale, float maximumDelta,
        float deltaTime, float unscaledDeltaTime, double time, double realtime)
    {
        Time.TimeScale = timeScale;
        _t.Player.Time.MaximumDeltaTime = maximumDelta;
        foreach (var frame in frames)
            _t.Player.Step(frame);

        // The deltas describe the last frame alone, while the times below are sums over all the
        // frames.
        Assert.Equal(deltaTime, Time.DeltaTime);
        Assert.Equal(unscaledDeltaTime, Time.UnscaledDeltaTime);
        Assert.Equal(time, Time.TimeAsDouble);
        Assert.Equal(realtime, _t.Player.Time.RealtimeSinceStartupAsDouble);
        Assert.Equal(frames.Length, Time.FrameCount);
    }

    /// <summary>
    /// Time left over carries into later frames: four frames of 0.125 s make 0.5 s, hence two steps
    /// of 0.25 s. Scaling comes first, so two 0.5 s frames at half speed also give two steps.
    /// </summary>
    public static TheoryData<float, float, double[], int> FixedSteps => new()
    {
        // fixed step, time scale, frame lengths → fixed steps run
        { 0.25f, 1f, [0.5], 2 },
        { 0.25f, 1f, [0.125, 0.125, 0.125, 0.125], 2 },
        { 0.25f, 0.5f, [0.5, 0.5], 2 },
        { 0.25f, 0f, [0.5, 0.5], 0 },
        { 1 / 64f, 1f, [0.25], 16 },
        { 0.25f, 1f, [2.0], 4 },
    };

    [Theory]
    [MemberData(nameof(FixedSteps))]
    public void Fixed_steps_cover_the_game_time_that_passed_and_read_the_fixed_step_as_delta(float fixedStep, float timeScale, double[] frames, int expected)
    {
        // the 2 s frame is cut to the 1 s maximum
        _t.Player.Time.MaximumDeltaTime = 1f;
        Time.FixedDeltaTime = fixedStep;
        Time.TimeScale = timeScale;
        // Added before the first frame so that it counts every step from the start.
        var counter = new SceneObject("c").AddComponent<FixedCounter>();
        foreach (var frame in frames)
            _t.Player.Step(frame);

        Assert.Equal(expected, counter.Deltas.Count);
        // With a time scale of 0.5 the delta read inside a fixed step is still the whole fixed
        // step. The row that runs no steps passes here on an empty list.
        Assert.All(counter.Deltas, delta => Assert.Equal(fixedStep, delta));
    }

    /// <summary>
    /// A rate of 10 gives each frame 0.1 s: work of 0.03 s leaves 0.07 s to sleep, while work of
    /// 0.15 s overruns and the next frame starts at once. A rate of 0 means no pacing, so frames
    /// follow the work alone.
    /// </summary>
    [Theory]
    [InlineData(10, 0.03, new[] { 0.0, 0.1, 0.2 })]
    [InlineData(10, 0.15, new[] { 0.0, 0.15, 0.30 })]
    [InlineData(0, 0.03, new[] { 0.0, 0.03, 0.06 })]
    public void Run_sleeps_what_is_left_of_the_frame_budget(int targetFrameRate, double work, double[] frameStarts)
    {
        _t.Clock.Paces = true;
        _t.Player.TargetFrameRate = targetFrameRate;
        var worker = new SceneObject("w").AddComponent<Worker>();
        // Moving the clock inside the update makes the work cost time without the test really
        // waiting.
        worker.Work = () => _t.Clock.Advance(work);

        Assert.Equal(3, _t.Player.Run(maxFrames: 3));

        Assert.Equal(frameStarts.Length, worker.FrameStarts.Count);
        for (int i = 0; i < frameStarts.Length; i++)
            Assert.Equal(frameStarts[i], worker.FrameStarts[i], 9);
    }

    [Fact]
    public void Loading_frames_follow_each_other_unpaced_until_the_last_load_ends()
    {
        _t.Clock.Paces = true;
        _t.Player.TargetFrameRate = 10;
        var worker = new SceneObject("w").AddComponent<Worker>();
        worker.Work = () => _t.Clock.Advance(0.01);
        // Two loads overlap, so disposing one handle must leave the player loading until the other
        // is disposed too.
        var first = _t.Player.BeginLoading();
        var second = _t.Player.BeginLoading();

        _t.Player.Run(maxFrames: 2);
        first.Dispose();
        // ending the same load again does not end the other one
        first.Dispose();
        _t.Player.Run(maxFrames: 2);
        second.Dispose();
        Assert.False(_t.Player.IsLoading);
        _t.Player.Run(maxFrames: 3);

        // Seven frames over three runs give six gaps. Rounding removes floating-point noise, since
        // the arrays are compared exactly.
        var gaps = worker.FrameStarts.Zip(worker.FrameStarts.Skip(1), (a, b) => Math.Round(b - a, 9)).ToArray();
        // unpaced while loading: each frame starts when the last one's work is done (a run's last frame is
        // never followed by a sleep); paced after: 0.1 s apart
        Assert.Equal(new[] { 0.01, 0.01, 0.01, 0.01, 0.1, 0.1 }, gaps);
    }

    [Fact]
    public void Loading_frames_draw_at_the_target_frame_rate_and_every_frame_draws_after()
    {
        _t.Clock.Paces = true;
        _t.Player.TargetFrameRate = 10;
        var worker = new SceneObject("w").AddComponent<Worker>();
        worker.Work = () => _t.Clock.Advance(0.03);
        int drawn = 0;
        // Counts the frames that were drawn, which during a load are fewer than the frames that
        // were updated.
        _t.Player.FramePresented += () => drawn++;
        var loading = _t.Player.BeginLoading();

        // frames start at 0, 0.03, …, 0.27: drawn at 0, 0.12 and 0.24
        _t.Player.Run(maxFrames: 10);
        Assert.Equal(3, drawn);

        // With the load over, each of the next three frames is drawn, so the count goes from 3 to
        // 6.
        loading.Dispose();
        _t.Player.Run(maxFrames: 3);
        Assert.Equal(6, drawn);
    }

    [Fact]
    public void A_load_that_is_never_ended_stops_unpacing_the_frames_after_its_limit()
    {
        _t.Clock.Paces = true;
        // The handle is dropped on purpose: only the passing of time can end this load, and no
        // frame has to run for it.
        _t.Player.BeginLoading();
        Assert.True(_t.Player.IsLoading);

        _t.Clock.Advance(Player.MaxUnpacedLoading.TotalSeconds);

        Assert.False(_t.Player.IsLoading);
    }

    [Fact]
    public void Quit_ends_Run_after_the_frame_in_which_it_was_asked()
    {
        var worker = new SceneObject("w").AddComponent<Worker>();
        worker.Work = () =>
        {
            // The frame count is already 2 during the second frame, which then completes, so Run
            // returns 2. Without a frame limit the quit is what ends the loop.
            if (Time.FrameCount == 2)
                Application.Quit();
        };

        Assert.Equal(2, _t.Player.Run());
        Assert.True(_t.Player.HasQuit);
        // The scene is torn down by the time Run returns, before the player itself is disposed.
        Assert.True(worker.IsDestroyed);
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void A_quit_naming_an_exit_code_keeps_it_for_the_process(bool named, int exitCode)
    {
        var worker = new SceneObject("w").AddComponent<Worker>();
        worker.Work = () =>
        {
            if (named)
                Application.Quit(exitCode);
            else
                Application.Quit();
        };

        _t.Player.Run();

        Assert.True(_t.Player.HasQuit);
        Assert.Equal(exitCode, _t.Player.ExitCode);
    }

    /// <summary>
    /// The one frame before the pause always updates; the two after it add to the count only when
    /// running in the background, giving 1 or 3.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_paused_application_updates_only_when_it_runs_in_the_background(bool runInBackground, int updates)
    {
        Application.RunInBackground = runInBackground;
        var worker = new SceneObject("w").AddComponent<Worker>();
        _t.Step();
        _t.Player.SetPaused(true);
        _t.Step(2);

        Assert.Equal(updates, worker.FrameStarts.Count);
    }

    [Fact]
    public void A_failing_frame_listener_is_logged_and_the_frame_goes_on_to_its_end()
    {
        var doomed = new SceneObject("doomed");
        _t.Player.FramePresented += () => throw new InvalidOperationException("listener");
        EngineObject.Destroy(doomed);
        _t.Step();

        // The object was marked for destruction before the frame, so its being gone shows that the
        // work after the listener's exception still ran.
        Assert.True(doomed.IsDestroyed);
        Assert.Single(_t.Logs.OfType(LogType.Exception), e => e.Condition == "InvalidOperationException: listener");
    }

    private sealed class FixedCounter : Component
    {
        public List<float> Deltas { get; } = [];

        protected internal override void FixedUpdate() => Deltas.Add(Time.DeltaTime);
    }

    private sealed class Worker : Component
    {
        public Action? Work { get; set; }

        public List<double> FrameStarts { get; } = [];

        protected internal override void Update()
        {
            // Noted before the work runs, because the work may move the clock and would shift the
            // recorded start.
            FrameStarts.Add(Player.Require().Time.RealtimeSinceStartupAsDouble);
            Work?.Invoke();
        }
    }
}
