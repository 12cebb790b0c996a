using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// Behaviour attached to a scene object. The player calls the lifecycle methods in a fixed order:
/// Awake and OnEnable when the component becomes live, Start before its first Update, then
/// FixedUpdate / Update / LateUpdate each frame, OnDisable and OnDestroy when it goes away.
/// </summary>
[DynamicallyAccessedMembers(ComponentRegistration.Members)]
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    protected Component() : base(string.Empty)
    {
    }

    /// <summary>The object this component lives on; set before Awake runs.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    /// <summary>Disabled components get no Update and no OnEnable; their routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (SceneObject is { ActiveInHierarchy: true } && !IsDestroyed)
                World.Current.ApplyEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && IsLive;

    /// <summary>
    /// Opened around this component's Update together with the neighbouring ones that share it; none = updated
    /// on its own. Read when the component joins the frame's updates (before its first Update, and when enabled again).
    /// </summary>
    protected internal IUpdateBatch? UpdateBatch { get; set; }

    // Lifecycle bookkeeping, owned by World.
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsLive;
    internal bool PendingDestroy;
    // slots in the fixed/update/late lists, and in the renderer's list of its kind
    internal readonly int[] ListSlots = [-1, -1, -1, -1];
    internal LifecycleMask Mask = LifecycleMask.Of(typeof(Component));

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs the routine up to its first yield now, then resumes it on the main thread each frame.</summary>
    public Routine StartRoutine(IEnumerator routine) => Player.Require().Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null)
            Player.Require().Routines.Stop(routine);
    }

    public void StopAllRoutines() => Player.Require().Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public void SendMessage(string methodName, object? argument = null) => SceneObject.SendMessage(methodName, argument);

    // Refused at the call: a transform queued for the end of the frame would fail there, outside any caller.
    private protected override void DestroyDeferred()
    {
        RefuseTransform();
        World.Current.QueueDestroy(this);
    }

    private protected override void DestroyNow()
    {
        RefuseTransform();
        World.Current.DestroyComponent(this);
    }

    private void RefuseTransform()
    {
        if (this is Transform)
            throw new InvalidOperationException("A transform is destroyed with its scene object.");
    }

    internal void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
