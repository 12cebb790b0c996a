/*
 * Runs one component through its whole life on a headless player with a manual clock, recording
 * each callback in a static list that the test clears first.
 */
using Velmora.Engine;

namespace Velmora.Engine.Tests.Scene;

public sealed class SmokeTests
{
    private sealed class Probe : Component
    {
        public static readonly List<string> Calls = [];
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Lifecycle_runs_in_order()
    {
        Probe.Calls.Clear();
        using var player = new Player(new HeadlessBackend(), new ManualClock());
        var obj = new SceneObject("a");
        obj.AddComponent<Probe>();
        player.Step(1 / 30.0);
        // Destruction waits for the end of the frame, so the second step still gives Update and
        // LateUpdate before OnDisable and OnDestroy. Start appears only in the first step.
        EngineObject.Destroy(obj);
        player.Step(1 / 30.0);
        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "LateUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy"], Probe.Calls);
    }
}
