/*
 * Checks when a requested scene load takes effect, in what order objects die and wake, and what
 * happens when a build, a listener or a scene name is bad. The constructor registers a scene
 * called next and brings two live objects, one of them kept across scenes, past their first frame.
 * Each test then requests a load and steps the player. Probe components write their callbacks to
 * the shared TestPlayer.Calls list, from which the order is read.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Scene;

public sealed class SceneLoaderTests : IDisposable
{
    private readonly TestPlayer _t = new();
    private readonly SceneObject _old;
    private readonly SceneObject _kept;

    public SceneLoaderTests()
    {
        // no fixed step within these few frames
        Time.FixedDeltaTime = 1f;
        // two objects, the second built after the first has asked for it: the scene must wake as a whole
        _t.Player.Scenes.Register(new CodeSceneTemplate("next", () =>
        {
            new SceneObject("first").AddComponent<Probe>().OnAwake = _ => TestPlayer.Calls.Add($"first sees second: {SceneObject.Find("second") is not null}");
            new SceneObject("second").AddComponent<Probe>();
            TestPlayer.Calls.Add("built");
        }));
        _old = new SceneObject("old");
        _old.AddComponent<Probe>();
        _kept = new SceneObject("kept");
        _kept.AddComponent<Probe>();
        SceneObject.KeepAliveAcrossScenes(_kept);
        // This step gets the waking callbacks of both objects over with, and the clear drops them,
        // so each test's list starts with its own frames.
        _t.Step();
        TestPlayer.Calls.Clear();
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void Load_applies_at_the_end_of_the_frame_and_wakes_the_new_scene_once_it_is_built()
    {
        // The load is requested in the middle of a frame, from old's Update. The rest of that
        // frame must still run, including kept.Update and both LateUpdate calls, before old is
        // torn down and the build begins.
        _old.GetComponent<Probe>()!.OnUpdate = _ => _t.Player.Scenes.Load("next");
        _t.Step();

        Assert.Equal(
            "old.Update kept.Update old.LateUpdate kept.LateUpdate old.OnDisable old.OnDestroy built "
            + "first.Awake first sees second: True first.OnEnable second.Awake second.OnEnable",
            string.Join(' ', TestPlayer.Calls));
        Assert.Equal("next", _t.Player.Scenes.ActiveSceneName);
        Assert.True(_old.IsDestroyed);
        Assert.Same(_kept, SceneObject.Find("kept"));
        // The kept object stays ahead of the new roots, which follow in the order they were built.
        Assert.Equal(["kept", "first", "second"], _t.Player.World.Roots.Select(r => r.Name));
    }

    [Fact]
    public void LoadAsync_holds_at_ninety_percent_until_activation_is_allowed()
    {
        var load = _t.Player.Scenes.LoadAsync("next")!;
        load.AllowSceneActivation = false;
        Assert.Equal(0f, load.Progress);

        // Several frames pass to show that the load waits at 0.9 for as long as activation is
        // withheld, with the old scene still alive and nothing built.
        _t.Step(5);
        Assert.Equal(0.9f, load.Progress);
        Assert.False(load.IsDone);
        Assert.False(_old.IsDestroyed);
        Assert.Null(SceneObject.Find("first"));

        load.AllowSceneActivation = true;
        // One frame is enough once activation is allowed: the old scene goes, the new one is built
        // and progress reaches 1.
        _t.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.True(_old.IsDestroyed);
        Assert.NotNull(SceneObject.Find("first"));
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_changes_nothing()
    {
        _t.Player.Scenes.Load("nowhere");
        // The asynchronous form returns null for an unknown name, so callers must check the
        // result. It logs its own error, which makes two with the plain Load above.
        Assert.Null(_t.Player.Scenes.LoadAsync("nowhere"));
        _t.Step(2);

        Assert.Equal(2, _t.Logs.OfType(LogType.Error).Count(e => e.Condition.Contains("'nowhere'")));
        Assert.False(_old.IsDestroyed);
        Assert.Equal(string.Empty, _t.Player.Scenes.ActiveSceneName);
    }

    [Fact]
    public void A_scene_whose_build_fails_half_way_still_wakes_what_was_built()
    {
        _t.Player.Scenes.Register(new CodeSceneTemplate("broken", () =>
        {
            new SceneObject("made").AddComponent<Probe>();
            throw new InvalidDataException("bad template");
        }));
        _t.Player.Scenes.Load("broken");
        // The first step applies the load at its end, so a second one is needed before the
        // half-built scene can receive Update.
        _t.Step(2);

        Assert.Contains("made.Awake", TestPlayer.Calls);
        Assert.Contains("made.Update", TestPlayer.Calls);
        Assert.Single(_t.Logs.OfType(LogType.Exception), e => e.Condition == "InvalidDataException: bad template");
    }

    /// <summary>
    /// Hands out only the case names; the test looks up the delegate and expected calls by name, so
    /// a new case needs just a dictionary entry.
    /// </summary>
    public static TheoryData<string> BuildTouchingKeptObject => [.. s_buildCases.Keys];

    /// <summary>A scene build that changes an object already live (kept across scenes) acts on it at once.</summary>
    private static readonly Dictionary<string, (Action<SceneObject> Build, string Expected)> s_buildCases = new()
    {
        ["deactivates it"] = (kept => kept.SetActive(false), "kept.OnDisable"),
        ["adds a component to it"] = (kept => kept.AddComponent<Probe>().Name = "added", "kept.Awake kept.OnEnable"),
    };

    [Theory]
    [MemberData(nameof(BuildTouchingKeptObject))]
    public void A_scene_build_that_changes_a_kept_object_takes_effect_at_once(string name)
    {
        var (build, expected) = s_buildCases[name];
        _t.Player.Scenes.Register(new CodeSceneTemplate("touching", () =>
        {
            build(_kept);
            TestPlayer.Calls.Add("built");
        }));
        _t.Player.Scenes.Load("touching");
        _t.Step();

        // Cuts the list down to what ran after old was destroyed and before the build finished. A
        // callback put off until the scene wakes would come after "built" and be missed here,
        // failing the test.
        var duringLoad = TestPlayer.Calls.SkipWhile(c => c != "old.OnDestroy").Skip(1).TakeWhile(c => c != "built");
        Assert.Equal(expected, string.Join(' ', duringLoad));
    }

    [Fact]
    public void A_failing_SceneLoaded_listener_is_logged_and_the_frame_goes_on()
    {
        _t.Player.Scenes.SceneLoaded += _ => throw new InvalidOperationException("listener");
        _t.Player.Scenes.Load("next");
        // The scene is swapped in at the end of the first step, where the listener throws;
        // first.Update in the second step shows that the player carried on.
        _t.Step(2);

        Assert.Single(_t.Logs.OfType(LogType.Exception), e => e.Condition == "InvalidOperationException: listener");
        Assert.Contains("first.Update", TestPlayer.Calls);
    }
}
