using System.Diagnostics;

namespace Velmora.Engine;

/// <summary>
/// Owns the frame loop: poll input → main-thread work → Start → fixed steps → Start → Update → routines →
/// LateUpdate → draw → end-of-frame routines → scene activation → deferred destroys. One player runs
/// at a time; the static facades (<see cref="Time"/>, <see cref="Input"/>, scene lookups) read it.
/// </summary>
public sealed class Player : IPlatformEvents, IDisposable
{
    private static Player? s_current;
    private readonly int _mainThreadId;
    private readonly double _startTime;
    private readonly SynchronizationContext? _previousContext;
    private readonly MainThreadSynchronizationContext _context;
    private double _lastFrameStart;
    // scaled game time not yet consumed by fixed steps
    private double _fixedAccumulator;
    private bool _quitRequested;
    // loading work under way (BeginLoading); while any is, frames follow each other without the pacing sleep
    private int _loading;
    private double _loadingSince;
    private double _lastDrawAt = double.NegativeInfinity;
    private bool _paused;
    private bool _disposed;

    public Player(IPlatformBackend backend, IFrameClock clock)
    {
        if (s_current is { _disposed: false })
            throw new InvalidOperationException("A player is running already; dispose it before making another.");
        Backend = backend;
        Clock = clock;
        _startTime = clock.Now;
        _lastFrameStart = _startTime;
        _mainThreadId = Environment.CurrentManagedThreadId;
        World = new World(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(World);
        Renderer = new SceneRenderer(this);
        HostBridge = new HostBridge(Dispatcher);
        s_current = this;
        _previousContext = SynchronizationContext.Current;
        _context = new MainThreadSynchronizationContext(Dispatcher, this);
        SynchronizationContext.SetSynchronizationContext(_context);
    }

    public static Player? Current => s_current;

    public static Player Require() => s_current ?? throw new InvalidOperationException("No player is running; create a Player first.");

    public IPlatformBackend Backend { get; }

    public IFrameClock Clock { get; }

    public FrameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public MainThreadDispatcher Dispatcher { get; } = new();

    public RoutineScheduler Routines { get; }

    /// <summary>The line to the host application; its answers arrive through <see cref="Dispatcher"/>.</summary>
    public HostBridge HostBridge { get; }

    public SceneLoader Scenes { get; }

    public DrawList DrawList { get; } = new();

    public ISceneRenderer Renderer { get; set; }

    internal World World { get; }

    /// <summary>Frames per second the loop aims for; 0 or less runs as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>When false, a paused (minimised) application gets no updates until it resumes.</summary>
    public bool RunInBackground { get; set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public bool IsQuitting { get; private set; }

    public bool HasQuit { get; private set; }

    public bool IsPaused => _paused;

    /// <summary>Raised on the main thread after each frame's draw (unpaced loading frames draw at the target frame rate).</summary>
    public event Action? FramePresented;

    /// <summary>
    /// Raised on the main thread at the end of every frame with the wall-clock seconds the frame worked,
    /// from its start to its last deferred destroy (the pacing sleep excluded), whatever the clock.
    /// </summary>
    public event Action<double>? FrameEnded;

    /// <summary>The process exit code the game named when it quit; 0 unless a quit named another.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Unpaced loading frames end after this long however many loads say they run: a load that is never ended costs pacing, not a busy loop for ever.</summary>
    public static readonly TimeSpan MaxUnpacedLoading = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Some loading work is under way (<see cref="BeginLoading"/>) and began less than
    /// <see cref="MaxUnpacedLoading"/> ago: the loop runs its frames back to back instead of pacing them.
    /// </summary>
    public bool IsLoading => _loading > 0 && Clock.Now - _loadingSince < MaxUnpacedLoading.TotalSeconds;

    /// <summary>
    /// Says that loading work runs over the next frames (a start-up, a screen that builds over several frames):
    /// until the result is disposed, frames are not paced to <see cref="TargetFrameRate"/>, so the work is
    /// done as soon as it can be. Disposing it twice ends it once.
    /// </summary>
    public IDisposable BeginLoading()
    {
        if (_loading++ == 0)
            _loadingSince = Clock.Now;
        return new LoadingScope(this);
    }

    /// <summary>Asks the loop to end after this frame.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Asks the loop to end after this frame, the process to end with <paramref name="exitCode"/>.</summary>
    public void Quit(int exitCode)
    {
        ExitCode = exitCode;
        Quit();
    }

    /// <summary>Runs frames until quit, or until <paramref name="maxFrames"/> (when positive) have run.</summary>
    public int Run(int maxFrames = 0, CancellationToken cancellation = default)
    {
        int frames = 0;
        while (!HasQuit && !cancellation.IsCancellationRequested)
        {
            double start = Clock.Now;
            RunFrame();
            frames++;
            if (maxFrames > 0 && frames >= maxFrames)
                break;
            if (Clock.Paces && TargetFrameRate > 0 && !IsLoading)
            {
                // a frame that took its whole budget or more is followed at once
                double rest = 1.0 / TargetFrameRate - (Clock.Now - start);
                if (rest > 0)
                    Clock.Sleep(TimeSpan.FromSeconds(rest));
            }
        }
        return frames;
    }

    /// <summary>For manual clocks: moves the clock on by that much, then runs one frame.</summary>
    public void Step(double seconds)
    {
        if (Clock is not ManualClock manual)
            throw new InvalidOperationException("Step needs a manual clock.");
        manual.Advance(seconds);
        RunFrame();
    }

    public void RunFrame()
    {
        if (HasQuit)
            return;
        long workStart = Stopwatch.GetTimestamp();
        double now = Clock.Now;
        double delta = now - _lastFrameStart;
        _lastFrameStart = now;
        Time.RealtimeSinceStartupAsDouble = now - _startTime;
        Backend.PollEvents(Input, this);
        Input.BeginFrame();
        Time.Advance(delta);
        Dispatcher.Drain();
        Scenes.Update();
        if (!_paused || RunInBackground)
        {
            World.RunPendingStarts();
            RunFixedSteps();
            // components that went live in a fixed step start before their first Update too
            World.RunPendingStarts();
            World.RunUpdate();
            Routines.ResumeAfterUpdate();
            World.RunLateUpdate();
        }
        if (ShouldDraw(now))
            Draw(now);
        Backend.Audio.Update();
        Routines.ResumeAtEndOfFrame();
        Scenes.ApplyPending();
        World.ProcessDestroyQueue();
        if (_quitRequested)
            PerformQuit();
        FrameEnded?.Invoke(Stopwatch.GetElapsedTime(workStart).TotalSeconds);
    }

    void IPlatformEvents.QuitRequested() => Quit();

    void IPlatformEvents.FocusChanged(bool focused) => World.Broadcast(c => c.OnApplicationFocus(focused));

    void IPlatformEvents.PauseChanged(bool paused)
    {
        if (_paused == paused)
            return;
        _paused = paused;
        World.Broadcast(c => c.OnApplicationPause(paused));
    }

    /// <summary>Reports a pause or resume as the window system would (tests, host events).</summary>
    public void SetPaused(bool paused) => ((IPlatformEvents)this).PauseChanged(paused);

    public void SetFocused(bool focused) => ((IPlatformEvents)this).FocusChanged(focused);

    public void Dispose()
    {
        if (_disposed)
            return;
        if (!HasQuit)
            PerformQuit();
        _disposed = true;
        Backend.Dispose();
        if (s_current == this)
            s_current = null;
        // awaits on this thread after the player is gone must not queue on its dead dispatcher
        if (IsMainThread && SynchronizationContext.Current == _context)
            SynchronizationContext.SetSynchronizationContext(_previousContext);
    }

    /// <summary>
    /// Runs one fixed step per <see cref="FrameTime.FixedDeltaTime"/> of game time that passed: the step is
    /// game time, so a lower time scale means fewer steps. A long frame is already cut to MaximumDeltaTime.
    /// </summary>
    private void RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTime;
        double step = Time.FixedDeltaTime;
        if (step <= 0)
        {
            _fixedAccumulator = 0;
            return;
        }
        while (_fixedAccumulator >= step)
        {
            var saved = Time.EnterFixedStep();
            World.RunFixedUpdate();
            Routines.ResumeAfterFixedUpdate();
            Time.LeaveFixedStep(saved);
            _fixedAccumulator -= step;
        }
    }

    // Unpaced loading frames on the real clock draw at the target frame rate only: the screen still moves as
    // often as a paced one, and the loading's frames do not each wait for a whole picture.
    private bool ShouldDraw(double now) =>
        !(IsLoading && Clock.Paces && TargetFrameRate > 0 && now - _lastDrawAt < 1.0 / TargetFrameRate);

    private void Draw(double now)
    {
        _lastDrawAt = now;
        DrawList.Clear();
        try
        {
            Renderer.Build(DrawList, Backend.ScreenWidth, Backend.ScreenHeight);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
        Backend.Present(DrawList);
        try
        {
            FramePresented?.Invoke();
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }

    private void PerformQuit()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        World.Broadcast(static c => c.OnApplicationQuit());
        World.DestroyAll();
        World.ProcessDestroyQueue();
        HasQuit = true;
    }

    private sealed class LoadingScope(Player player) : IDisposable
    {
        private bool _ended;

        public void Dispose()
        {
            if (_ended)
                return;
            _ended = true;
            player._loading--;
        }
    }
}
