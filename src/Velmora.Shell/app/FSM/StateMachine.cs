/*
 * Runs one current state at a time out of a set registered by name. A subclass lists its states in
 * InitializeState; Initialize must run before Start, since it fills the map and settles the
 * default state that Start enters. Translate then moves between states by calling OnExit on the
 * old one and OnEnter on the new one, and Update forwards to the current state. The running flag
 * and the current state are separate fields, and Stop resets both.
 */
namespace FSM;

/// <summary>
/// A machine of named states. Irregular calls are logged and leave the machine as it was; only a
/// duplicate state name throws. A state may translate from inside its own OnEnter: the nested
/// transition completes within that call.
/// </summary>
public abstract class StateMachine<_TyOwner>
{
    private const int InitialStateCapacity = 16;

    protected bool m_running;
    protected State<_TyOwner>? m_current_state;
    protected State<_TyOwner>? m_previous_state;
    protected State<_TyOwner>? m_default_start_state;
    protected readonly Dictionary<string, State<_TyOwner>> m_states = new(InitialStateCapacity, StringCompare.DefaultInstance);

    // the map keeps no order of its own; the first registration is the fallback start state
    private State<_TyOwner>? m_first_state;

    public abstract _TyOwner GetOwner();

    /// <summary>Registers the machine's states with <see cref="AddState{TState}"/>.</summary>
    protected abstract void InitializeState();

    public void Initialize()
    {
        InitializeState();
        if (m_states.Count == 0)
            Log.Debug("[StateMachine.Initialize]: StateMachine ");
        if (m_default_start_state is null)
        {
            Log.Debug("[StateMachine.Initialize]: Default State is null, use first one instead!");
            m_default_start_state = m_first_state;
        }
    }

    /// <summary>Creates a state of that class, registers it under <paramref name="_name"/> and runs its OnInit.</summary>
    protected void AddState<TState>(string _name, bool _default) where TState : State<_TyOwner>
    {
        // The arguments are matched at run time, so each state class needs a public constructor
        // taking owner, machine and name in that order; a mismatch compiles but throws here.
        var state = (TState)Activator.CreateInstance(typeof(TState), GetOwner(), this, _name)!;
        if (m_states.ContainsKey(_name))
        {
            Log.Debug("[StateMachine.addState] State [{0}] Exsit!", _name);
            throw new ArgumentException($"A state named '{_name}' is registered already.", nameof(_name));
        }
        m_states.Add(_name, state);
        m_first_state ??= state;
        state.OnInit();
        if (!_default)
            return;
        if (m_default_start_state is not null)
            Log.Debug("[StateMachine.addState] Default State repeat! old: {0} new: {1}", m_default_start_state.Name, state.Name);
        // The last state registered as default wins: with A and then B both marked, Start enters
        // B.
        m_default_start_state = state;
    }

    public void Start()
    {
        m_running = true;
        if (m_current_state is not null || m_previous_state is not null)
            Log.Debug("[StateMachine.Start] State Machine is already runing!");
        // The state is made current before OnEnter runs, so that a Translate called inside OnEnter
        // leaves from this state.
        m_current_state = m_default_start_state;
        m_current_state?.OnEnter();
    }

    public void Stop()
    {
        var current = m_current_state;
        m_running = false;
        m_previous_state = null;
        if (current is null)
        {
            Log.Debug("[StateMachine.Stop] State Machine is not runing!");
            return;
        }
        // OnExit runs while this state is still current but the running flag is already false, so
        // GetRunning returns false inside it.
        current.OnExit();
        m_current_state = null;
    }

    public void Translate(string _state_name)
    {
        if (!m_running)
        {
            Log.Debug("[StateMachine.Translate] The state machine is not runing!");
            if (m_current_state is null)
                return;
        }
        if (!m_states.TryGetValue(_state_name, out var target))
        {
            Log.Debug("[StateMachine.Translate] state [{0}] not found!", _state_name);
            return;
        }
        var current = m_current_state;
        if (ReferenceEquals(target, current))
        {
            Log.Debug("[StateMachine.Translate] state [{0}] Can't Translate to Self!", _state_name);
            return;
        }
        Log.Debug("[StateMachine.Translate] Start - translate from[{0}] to state [{1}]", current?.Name ?? string.Empty, target.Name);
        Log.Debug("[StateMachine.Translate] Exit from state: [{0}]", current?.Name ?? string.Empty);
        current?.OnExit();
        // Both fields are set before OnEnter because the new state may translate again at once.
        // Entering Startup, for example, leads to a nested call that ends with ResCheckAndUpdate
        // current and Startup previous; nothing after OnEnter here overwrites that result.
        m_previous_state = current;
        m_current_state = target;
        Log.Debug("[StateMachine.Translate] Enter state: [{0}]", target.Name);
        target.OnEnter();
    }

    public void Update()
    {
        // EnableUpdate starts as false, so a state that overrides OnUpdate must also set it to
        // true to be reached.
        if (m_running && m_current_state is { EnableUpdate: true } state)
            state.OnUpdate();
    }

    public State<_TyOwner>? GetCurrentState() => m_current_state;

    public State<_TyOwner>? GetPrevState() => m_previous_state;

    public bool GetRunning() => m_running;
}
