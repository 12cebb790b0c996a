/*
 * Checks when routines resume, what stops them and how their failures are contained. The
 * constructor builds a player with a phase tracker and a host component, then runs frame 1, so a
 * test's first own frame is frame 2. Routines write entries such as "a 1@2:Update" to the shared
 * call log, made of a text, the frame number and the phase the tracker last noted. Tests start
 * routines on the host, step frames of fixed length and compare the log.
 */
using System.Collections;
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    // exact in binary, so times add up without rounding
    private const double FrameSeconds = 0.125;
    private readonly TestPlayer _t = new();
    private readonly PhaseTracker _phases;
    private readonly Host _host;

    public RoutineTests()
    {
        // Equal to the frame length, so at normal time scale a frame holds one fixed step.
        Time.FixedDeltaTime = (float)FrameSeconds;
        // Must be made before the host and every routine owner, because entries read the phase
        // this component has set.
        _phases = new SceneObject("phases").AddComponent<PhaseTracker>();
        // Nothing in a component marks the end of drawing, so the player's event sets this phase.
        // It also stays in force between frames, which is why code run directly by a test is
        // logged as "Drawn".
        _t.Player.FramePresented += () => _phases.Phase = "Drawn";
        _host = new SceneObject("host").AddComponent<Host>();
        Step();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>Where each wait resumes a routine that yields it between frame 1 and frame 2, as "frame:phase".</summary>
    public static TheoryData<string, float, string?> Waits => new()
    {
        { "null", 1f, "2:Update" },
        { "end of frame", 1f, "2:Drawn" },
        { "fixed update", 1f, "2:FixedUpdate" },
        { "0.25 s", 1f, "3:Update" },
        { "0.25 s", 0.5f, "5:Update" },
        { "0.25 s", 0f, null },
        { "0.25 s real", 0f, "3:Update" },
        { "until frame 4", 1f, "4:Update" },
        { "operation done in frame 3", 1f, "3:Update" },
        { "routine ending in frame 3", 1f, "3:Update" },
        { "a number", 1f, "2:Update" },
    };

    /// <summary>
    /// Waits begin after frame 1 and a frame is 0.125 s, so 0.25 s of game time ends in frame 3. At
    /// half speed each frame adds 0.0625 s and the wait takes four frames, to frame 5; at scale 0
    /// it never ends, while the real-time wait is unaffected.
    /// </summary>
    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_resumes_the_routine_at_its_point_of_the_frame(string wait, float timeScale, string? expected)
    {
        Time.TimeScale = timeScale;
        var operation = new ManualOperation();
        // The tracker updates before the routines resume, so an operation finished here releases
        // its waiter in the same frame.
        _phases.OnUpdate = () =>
        {
            if (Time.FrameCount == 3)
                operation.Finish();
        };
        // made inside the routine, so a child routine starts after the routine that waits for it
        object? Instruction() => wait switch
        {
            "null" => null,
            "end of frame" => new WaitForEndOfFrame(),
            "fixed update" => new WaitForFixedUpdate(),
            "0.25 s" => new WaitForSeconds(0.25f),
            "0.25 s real" => new WaitForSecondsRealtime(0.25f),
            "until frame 4" => new WaitUntil(() => Time.FrameCount >= 4),
            "operation done in frame 3" => operation,
            "routine ending in frame 3" => _host.StartRoutine(Frames("child", 2)),
            "a number" => 5,
            _ => throw new ArgumentException(wait),
        };

        _host.StartRoutine(Mark("waiter", Instruction));
        // Runs to frame 7, beyond the latest expected resumption in frame 5, so a null result
        // means the wait did not end.
        Step(6);

        Assert.Equal(expected, Resumed("waiter"));
        // The child is started after the waiter and so comes later in the resume order; the waiter
        // must still continue in the very frame the child ends, right after it.
        if (wait.StartsWith("routine", StringComparison.Ordinal))
            Assert.Equal(["child end@3:Update", "waiter resumed@3:Update"], TestPlayer.Calls.TakeLast(2));
    }

    [Fact]
    public void A_routine_runs_to_its_first_yield_at_once_and_a_nested_enumerator_runs_inline()
    {
        _host.StartRoutine(Outer());
        // Both entries appear before any step, which shows that StartRoutine itself runs the code
        // up to the first real wait, through the nested enumerator.
        Assert.Equal(["outer begin@1:Drawn", "inner begin@1:Drawn"], TestPlayer.Calls);

        Step();
        // The outer routine goes on in the same frame in which the inner one ends, without losing
        // a frame.
        Assert.Equal(["outer begin@1:Drawn", "inner begin@1:Drawn", "inner end@2:Update", "outer end@2:Update"], TestPlayer.Calls);

        IEnumerator Outer()
        {
            Record("outer begin");
            yield return Inner();
            Record("outer end");
        }

        IEnumerator Inner()
        {
            Record("inner begin");
            yield return null;
            Record("inner end");
        }
    }

    public static TheoryData<string, bool> Interruptions => new()
    {
        { "component disabled", true },
        { "object deactivated", false },
        { "parent deactivated", false },
        { "component destroyed at once", false },
        { "object destroyed at once", false },
        { "StopRoutine", false },
        { "StopAllRoutines", false },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Routines_stop_with_their_object_not_with_their_component(string interruption, bool keepsRunning)
    {
        var parent = new SceneObject("parent");
        // The host needs a parent here so that one case can deactivate it from above.
        _host.Transform.SetParent(parent.Transform);
        // Ten resumptions are far more than the frames stepped, so the routine cannot be done
        // merely because it ran out.
        var routine = _host.StartRoutine(Frames("r", 10));
        Step();
        switch (interruption)
        {
            case "component disabled": _host.Enabled = false; break;
            case "object deactivated": _host.SceneObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "component destroyed at once": EngineObject.DestroyImmediate(_host); break;
            case "object destroyed at once": EngineObject.DestroyImmediate(_host.SceneObject); break;
            case "StopRoutine": _host.StopRoutine(routine); break;
            case "StopAllRoutines": _host.StopAllRoutines(); break;
        }
        // Progress is judged by whether the log grows after the interruption.
        int before = TestPlayer.Calls.Count;
        Step(2);

        Assert.Equal(keepsRunning, TestPlayer.Calls.Count > before);
        Assert.Equal(!keepsRunning, routine.IsDone);
    }

    [Fact]
    public void Routines_resume_in_the_order_they_were_started()
    {
        var other = new SceneObject("other").AddComponent<Host>();
        _host.StartRoutine(Frames("a", 2));
        other.StartRoutine(Frames("b", 2));
        // Started on the first host after the other host's routine, so resuming host by host would
        // give a, c, b and fail.
        _host.StartRoutine(Frames("c", 2));
        TestPlayer.Calls.Clear();
        Step(2);

        Assert.Equal(["a 1@2:Update", "b 1@2:Update", "c 1@2:Update", "a end@3:Update", "b end@3:Update", "c end@3:Update"], TestPlayer.Calls);
    }

    [Fact]
    public void An_exception_ends_only_its_own_routine_and_is_logged()
    {
        var failing = _host.StartRoutine(Failing());
        // Started after the failing routine and therefore resumed after it; its end in frame 4
        // shows that the fault in frame 2 did not break the loop.
        var healthy = _host.StartRoutine(Frames("healthy", 3));
        Step(4);

        Assert.True(failing.IsDone);
        Assert.Contains("healthy end@4:Update", TestPlayer.Calls);
        var error = Assert.Single(_t.Logs.OfType(LogType.Exception));
        Assert.Equal("InvalidOperationException: routine fault", error.Condition);
        // The trace must still lead to the routine's own code and not only to the engine's.
        Assert.Contains("Failing", error.StackTrace);

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine fault");
        }
    }

    [Fact]
    public void A_condition_that_throws_ends_its_routine_without_running_what_follows()
    {
        var routine = _host.StartRoutine(Mark("waiter", () => new WaitUntil(() => throw new InvalidOperationException("bad condition"))));
        Step(2);

        Assert.True(routine.IsDone);
        Assert.Null(Resumed("waiter"));
        Assert.Single(_t.Logs.OfType(LogType.Exception), e => e.Condition == "InvalidOperationException: bad condition");
    }

    [Theory]
    [InlineData("deactivates its object")]
    [InlineData("destroys its object")]
    [InlineData("stops all routines")]
    [InlineData("stops itself")]
    public void A_routine_whose_last_act_stops_it_ends_quietly_and_the_others_still_resume(string lastAct)
    {
        // Declared before the start because the routine body captures it. The body reads it only
        // after its first yield, when StartRoutine has returned and the assignment is done.
        Routine? self = null;
        self = _host.StartRoutine(EndsItself());
        var other = new SceneObject("other").AddComponent<Host>();
        // Resumes after the routine that stops itself, in the same frame, so it shows that the
        // visit goes on.
        other.StartRoutine(Frames("other", 1));
        Step();

        Assert.True(self.IsDone);
        Assert.Contains("other end@2:Update", TestPlayer.Calls);
        Assert.Empty(_t.Logs.OfType(LogType.Exception));

        IEnumerator EndsItself()
        {
            // After this wait the routine stops itself while its own code is still running, then
            // simply falls off its end.
            yield return null;
            switch (lastAct)
            {
                case "deactivates its object": _host.SceneObject.SetActive(false); break;
                case "destroys its object": EngineObject.DestroyImmediate(_host.SceneObject); break;
                case "stops all routines": _host.StopAllRoutines(); break;
                case "stops itself": _host.StopRoutine(self); break;
            }
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        _host.SceneObject.SetActive(false);

        var routine = _host.StartRoutine(Frames("never", 1));

        // A refused start still returns a routine, one that is already done, and leaves a single
        // warning.
        Assert.True(routine.IsDone);
        Assert.Empty(TestPlayer.Calls);
        Assert.Single(_t.Logs.OfType(LogType.Warning));
    }

    private void Step(int frames = 1) => _t.Step(frames, FrameSeconds);

    /// <summary>
    /// Calls the factory only when the routine runs, so whatever the wait needs is created inside
    /// the routine.
    /// </summary>
    private IEnumerator Mark(string name, Func<object?> instruction)
    {
        yield return instruction();
        Record($"{name} resumed");
    }

    /// <summary>
    /// Resumes count times: count - 1 numbered entries, then the end. Started in frame 1 with count
    /// 2, it logs "a 1" in frame 2 and "a end" in frame 3.
    /// </summary>
    private IEnumerator Frames(string name, int count)
    {
        for (int i = 1; i < count; i++)
        {
            yield return null;
            Record($"{name} {i}");
        }
        yield return null;
        Record($"{name} end");
    }

    private void Record(string what) => TestPlayer.Calls.Add($"{what}@{Time.FrameCount}:{_phases.Phase}");

    /// <summary>
    /// Gives the part after "@", such as "2:Update", or null when the routine did not resume.
    /// SingleOrDefault throws if it resumed twice, so a double resumption fails the test as well.
    /// </summary>
    private static string? Resumed(string name) =>
        TestPlayer.Calls.Where(c => c.StartsWith($"{name} resumed@", StringComparison.Ordinal)).Select(c => c[(c.IndexOf('@') + 1)..]).SingleOrDefault();

    private sealed class Host : Component
    {
    }

    /// <summary>Notes which phase of the frame is running; it is the first component, so it runs before the routines of its phase.</summary>
    private sealed class PhaseTracker : Component
    {
        public string Phase { get; set; } = "None";

        public Action? OnUpdate { get; set; }

        protected internal override void FixedUpdate() => Phase = "FixedUpdate";

        protected internal override void Update()
        {
            Phase = "Update";
            // Called after the phase is set, so a hook that writes an entry gets "Update".
            OnUpdate?.Invoke();
        }

        protected internal override void LateUpdate() => Phase = "LateUpdate";
    }

    /// <summary>
    /// Lets a test decide when an operation completes, by exposing the inherited Complete.
    /// </summary>
    private sealed class ManualOperation : AsyncOperation
    {
        public void Finish() => Complete();
    }
}
