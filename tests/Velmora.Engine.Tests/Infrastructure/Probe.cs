/*
 * Turns the engine's lifecycle callbacks into a list of strings that tests can compare, to check
 * which calls came and in what order. Each override goes through Record, which adds to the static
 * list TestPlayer.Calls, then throws if asked to, then runs the hook. Constructing a TestPlayer
 * clears that list, so create the player before the probes whose calls matter.
 */
namespace Velmora.Engine.Tests.Infrastructure;

/// <summary>
/// Records each lifecycle call as "object.Method" in <see cref="TestPlayer.Calls"/>; a test may hook
/// extra work into any call, or make it throw.
/// </summary>
public class Probe : Component
{
    public Action<Probe>? OnAwake { get; set; }
    public Action<Probe>? OnStart { get; set; }
    public Action<Probe>? OnUpdate { get; set; }
    /// <summary>
    /// Compared with the whole recorded call, argument included: "Update", but
    /// "OnApplicationPause(True)" for a pause.
    /// </summary>
    public string? Throws { get; set; }

    protected internal override void Awake() => Record(nameof(Awake), OnAwake);
    protected internal override void OnEnable() => Record(nameof(OnEnable));
    protected internal override void Start() => Record(nameof(Start), OnStart);
    protected internal override void FixedUpdate() => Record(nameof(FixedUpdate));
    protected internal override void Update() => Record(nameof(Update), OnUpdate);
    protected internal override void LateUpdate() => Record(nameof(LateUpdate));
    protected internal override void OnDisable() => Record(nameof(OnDisable));
    protected internal override void OnDestroy() => Record(nameof(OnDestroy));
    protected internal override void OnApplicationPause(bool paused) => Record($"{nameof(OnApplicationPause)}({paused})");
    protected internal override void OnApplicationFocus(bool focused) => Record($"{nameof(OnApplicationFocus)}({focused})");
    protected internal override void OnApplicationQuit() => Record(nameof(OnApplicationQuit));

    private void Record(string call, Action<Probe>? hook = null)
    {
        // Recorded before the throw, so a failing call still shows up in the list.
        TestPlayer.Calls.Add($"{SceneObject.Name}.{call}");
        if (Throws == call)
            throw new InvalidOperationException($"{SceneObject.Name} fails in {call}");
        hook?.Invoke(this);
    }
}
