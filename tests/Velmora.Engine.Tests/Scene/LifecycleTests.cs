/*
 * Checks the order in which the engine calls lifecycle methods on components, and that a failing
 * method does not stop the others. Probe components write "object.Method" entries to the shared
 * TestPlayer.Calls. Most scenarios are entries in a table of an action and the exact log it must
 * produce, played by one theory; the remaining tests cover exceptions, growth of the update list
 * and the protected transform. The constructor sets one fixed step per frame, which the expected
 * logs depend on.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

public sealed class LifecycleTests : IDisposable
{
    private const string OneFrame = "FixedUpdate Update LateUpdate";
    private readonly TestPlayer _t = new();

    // one fixed step per test frame
    public LifecycleTests() => Time.FixedDeltaTime = (float)TestPlayer.FrameSeconds;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Only the names are passed to the theory, which looks the delegate up again, as a delegate
    /// cannot be serialised as test data.
    /// </summary>
    public static TheoryData<string> Cases => [.. s_cases.Keys];

    /// <summary>Each case plays a short life; the calls seen are listed as "object.Method".</summary>
    private static readonly Dictionary<string, (Action<TestPlayer> Play, string Expected)> s_cases = new()
    {
        ["added to an active object"] = (t =>
        {
            new SceneObject("a").AddComponent<Probe>();
            t.Step(2);
        }, $"a.Awake a.OnEnable a.Start {Frame("a")} {Frame("a")}"),

        ["added to an inactive object: wakes when the object is activated"] = (t =>
        {
            var a = new SceneObject("a");
            a.SetActive(false);
            a.AddComponent<Probe>();
            t.Step();
            // This marker splits the log; being the first expected entry, it proves that the step
            // before it called nothing on the inactive object.
            TestPlayer.Calls.Add("activate");
            a.SetActive(true);
            t.Step();
        }, $"activate a.Awake a.OnEnable a.Start {Frame("a")}"),

        ["child of an inactive parent: wakes with the parent"] = (t =>
        {
            var parent = new SceneObject("p");
            parent.SetActive(false);
            var child = new SceneObject("c");
            child.Transform.SetParent(parent.Transform);
            child.AddComponent<Probe>();
            TestPlayer.Calls.Add("activate");
            // No step follows, so waking happens inside SetActive itself and no Start is expected
            // yet.
            parent.SetActive(true);
        }, "activate c.Awake c.OnEnable"),

        ["disabled before Start: starts when enabled again"] = (t =>
        {
            var probe = new SceneObject("a").AddComponent<Probe>();
            // OnEnable has already run at this point, so OnDisable follows at once, while Start
            // stays pending through the next frame.
            probe.Enabled = false;
            t.Step();
            probe.Enabled = true;
            t.Step();
        }, $"a.Awake a.OnEnable a.OnDisable a.OnEnable a.Start {Frame("a")}"),

        ["deactivated and activated again: no second Awake or Start"] = (t =>
        {
            var a = new SceneObject("a");
            a.AddComponent<Probe>();
            t.Step();
            a.SetActive(false);
            // Both switches happen between two frames, and each one makes its call immediately.
            a.SetActive(true);
            t.Step();
        }, $"a.Awake a.OnEnable a.Start {Frame("a")} a.OnDisable a.OnEnable {Frame("a")}"),

        ["disabled during Update by an earlier one: no Update that frame"] = (t =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            var b = new SceneObject("b").AddComponent<Probe>();
            t.Step();
            // Drops the waking calls and the first frame, so the expected text describes only what
            // follows.
            TestPlayer.Calls.Clear();
            // Components update in the order they were added, so b's turn has not come yet. Its
            // FixedUpdate is still expected because that phase ends before Update begins.
            a.OnUpdate = _ => b.Enabled = false;
            t.Step();
        }, "a.FixedUpdate b.FixedUpdate a.Update b.OnDisable a.LateUpdate"),

        ["object deactivated during Update by an earlier one: no Update that frame"] = (t =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            var b = new SceneObject("b").AddComponent<Probe>();
            t.Step();
            TestPlayer.Calls.Clear();
            a.OnUpdate = _ => b.SceneObject.SetActive(false);
            t.Step();
        }, "a.FixedUpdate b.FixedUpdate a.Update b.OnDisable a.LateUpdate"),

        ["Destroy during Update: finishes the frame, goes at its end"] = (t =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            var b = new SceneObject("b").AddComponent<Probe>();
            t.Step();
            TestPlayer.Calls.Clear();
            // The hook stays set, so in the second frame it destroys b again; the expected log has
            // just one OnDestroy.
            a.OnUpdate = _ => EngineObject.Destroy(b);
            t.Step(2);
        }, $"a.FixedUpdate b.FixedUpdate a.Update b.Update a.LateUpdate b.LateUpdate b.OnDisable b.OnDestroy {Frame("a")}"),

        ["DestroyImmediate during Update: goes at once"] = (t =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            var b = new SceneObject("b").AddComponent<Probe>();
            t.Step();
            TestPlayer.Calls.Clear();
            // Unlike Destroy, this calls OnDisable and OnDestroy in the middle of a's Update, and
            // b loses its remaining calls of the frame.
            a.OnUpdate = _ => EngineObject.DestroyImmediate(b.SceneObject);
            t.Step();
        }, "a.FixedUpdate b.FixedUpdate a.Update b.OnDisable b.OnDestroy a.LateUpdate"),

        ["added during Update: wakes at once, starts next frame"] = (t =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            t.Step();
            TestPlayer.Calls.Clear();
            a.OnUpdate = p =>
            {
                // Clears the hook first, otherwise the second frame would add another object.
                p.OnUpdate = null;
                new SceneObject("n").AddComponent<Probe>();
            };
            t.Step(2);
        }, "a.FixedUpdate a.Update n.Awake n.OnEnable a.LateUpdate n.Start a.FixedUpdate n.FixedUpdate a.Update n.Update a.LateUpdate n.LateUpdate"),

        ["added during Start: starts in the same frame, before Update"] = (t =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            // Components added while others are starting join the same round of starts, so n takes
            // part in the whole first frame.
            a.OnStart = _ => new SceneObject("n").AddComponent<Probe>();
            t.Step();
        }, "a.Awake a.OnEnable a.Start n.Awake n.OnEnable n.Start a.FixedUpdate n.FixedUpdate a.Update n.Update a.LateUpdate n.LateUpdate"),

        ["disabled by an earlier Start: no Start, later ones still start"] = (t =>
        {
            var a = new SceneObject("a").AddComponent<Probe>();
            var b = new SceneObject("b").AddComponent<Probe>();
            new SceneObject("c").AddComponent<Probe>();
            // b is already waiting for its Start when a disables it; it must be skipped without
            // costing c its turn.
            a.OnStart = _ => b.Enabled = false;
            TestPlayer.Calls.Clear();
            t.Step();
        }, "a.Start b.OnDisable c.Start a.FixedUpdate c.FixedUpdate a.Update c.Update a.LateUpdate c.LateUpdate"),

        ["destroyed before it ever woke: no OnDestroy"] = (t =>
        {
            var a = new SceneObject("a");
            a.SetActive(false);
            a.AddComponent<Probe>();
            // The deferred and the immediate way are both tried, on an object and on a component.
            // Neither Awake has run, so the expected log is empty.
            EngineObject.Destroy(a);
            t.Step();
            var b = new SceneObject("b");
            b.SetActive(false);
            EngineObject.DestroyImmediate(b.AddComponent<Probe>());
        }, ""),

        ["destroyed while inactive after waking: OnDestroy without OnDisable"] = (t =>
        {
            var a = new SceneObject("a");
            a.AddComponent<Probe>();
            a.SetActive(false);
            // Deactivating has already called OnDisable; clearing it here leaves only what the
            // destruction itself causes.
            TestPlayer.Calls.Clear();
            EngineObject.DestroyImmediate(a);
        }, "a.OnDestroy"),

        ["pause, focus and quit reach live components only; quit then destroys everything"] = (t =>
        {
            new SceneObject("a").AddComponent<Probe>();
            // Three states are set up: a is live, d has woken but is disabled, and i never woke.
            // Hence a gets all messages, d only OnDestroy, and i nothing.
            new SceneObject("d").AddComponent<Probe>().Enabled = false;
            var asleep = new SceneObject("i");
            asleep.SetActive(false);
            asleep.AddComponent<Probe>();
            t.Step();
            TestPlayer.Calls.Clear();
            t.Player.SetPaused(true);
            t.Player.SetFocused(false);
            t.Player.Quit();
            // No FixedUpdate, Update or LateUpdate may appear after the quit, although a frame is
            // stepped.
            t.Step();
        }, "a.OnApplicationPause(True) a.OnApplicationFocus(False) a.OnApplicationQuit a.OnDisable a.OnDestroy d.OnDestroy"),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Lifecycle_calls_follow_the_engine_order(string name)
    {
        var (play, expected) = s_cases[name];
        play(_t);
        Assert.Equal(expected, string.Join(' ', TestPlayer.Calls));
        // The engine logs exceptions and carries on, so a matching call list alone would not
        // reveal one.
        Assert.Empty(_t.Logs.OfType(LogType.Exception));
    }

    /// <summary>
    /// Methods that run once in a life fail once. Those that run in each frame fail three times: in
    /// the two frames before Destroy and in the frame at whose end the object goes.
    /// </summary>
    [Theory]
    [InlineData("Awake", 1)]
    [InlineData("OnEnable", 1)]
    [InlineData("Start", 1)]
    [InlineData("FixedUpdate", 3)]
    [InlineData("Update", 3)]
    [InlineData("LateUpdate", 3)]
    [InlineData("OnDisable", 1)]
    [InlineData("OnDestroy", 1)]
    public void An_exception_in_a_lifecycle_method_is_logged_and_the_others_go_on(string method, int calls)
    {
        var bad = new SceneObject("bad");
        // Kept inactive until the good object exists, so that Throws is set before Awake can run;
        // AddComponent on an active object would wake the probe at once.
        bad.SetActive(false);
        bad.AddComponent<Probe>().Throws = method;
        new SceneObject("good").AddComponent<Probe>();
        bad.SetActive(true);
        _t.Step(2);
        EngineObject.Destroy(bad);
        _t.Step();

        // The good object must show three complete frames, the same as if nothing had failed
        // beside it.
        Assert.Equal(
            $"good.Awake good.OnEnable good.Start {Frame("good")} {Frame("good")} {Frame("good")}",
            string.Join(' ', TestPlayer.Calls.Where(c => c.StartsWith("good.", StringComparison.Ordinal))));
        var errors = _t.Logs.OfType(LogType.Exception).ToList();
        Assert.Equal(calls, errors.Count);
        Assert.All(errors, error =>
        {
            Assert.Equal($"InvalidOperationException: bad fails in {method}", error.Condition);
            // The trace has to name the failing method itself, so the logged error points to its
            // source.
            Assert.Contains($"{nameof(Probe)}.{method}()", error.StackTrace);
        });
    }

    [Fact]
    public void A_component_disabled_by_an_earlier_one_gets_no_Update_even_when_the_list_grows_meanwhile()
    {
        // 64 is the update list's first capacity: re-enabling x makes it grow during the visit
        var x = new SceneObject("x").AddComponent<Probe>();
        var toggler = new SceneObject("t").AddComponent<Probe>();
        // With x, the toggler and y these make 64 updating components, and y stands last, so its
        // turn comes after the toggler's.
        for (int i = 0; i < 61; i++)
            new SceneObject($"f{i}").AddComponent<Ticker>();
        var y = new SceneObject("y").AddComponent<Probe>();
        _t.Step();
        x.Enabled = false;
        // Takes the room that disabling x left, so the list is full again and x becomes the 65th
        // entry when it returns.
        new SceneObject("late").AddComponent<Ticker>();
        toggler.OnUpdate = _ =>
        {
            x.Enabled = true;
            // Runs just after the growth, so the disabling must take effect for the visit in
            // progress and not only for the list's new storage.
            y.Enabled = false;
        };
        TestPlayer.Calls.Clear();
        _t.Step();

        Assert.Contains("y.OnDisable", TestPlayer.Calls);
        Assert.DoesNotContain("y.Update", TestPlayer.Calls);
    }

    [Fact]
    public void Destroying_a_transform_is_refused_at_the_call_and_the_frame_loop_goes_on()
    {
        var a = new SceneObject("a");
        a.AddComponent<Probe>();

        // The refusal comes from the call itself, where the caller can see it, and not at the end
        // of the frame. The two full steps after it show that nothing was left queued.
        Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(a.Transform));
        _t.Step(2);

        Assert.Equal(2, TestPlayer.Calls.Count(c => c == "a.Update"));
        Assert.False(a.Transform.IsDestroyed);
    }

    [Fact]
    public void A_second_transform_cannot_be_added()
    {
        var a = new SceneObject("a");

        Assert.Throws<ArgumentException>(() => a.AddComponent<Transform>());
        // A new object already has its transform, which must remain the only component after the
        // refused addition.
        Assert.Single(a.Components);
    }

    /// <summary>
    /// The calls of one full frame for one object alone. With several live objects the calls
    /// interleave by phase, so those cases spell them out.
    /// </summary>
    private static string Frame(string name) => $"{name}.FixedUpdate {name}.Update {name}.LateUpdate";

    /// <summary>
    /// Takes a place among the updating components without adding entries to the call log. The
    /// override is needed although it does nothing.
    /// </summary>
    private sealed class Ticker : Component
    {
        protected internal override void Update()
        {
        }
    }
}
