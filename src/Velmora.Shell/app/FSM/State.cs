namespace FSM;

/// <summary>One named state of a <see cref="StateMachine{_TyOwner}"/>; the hooks do nothing unless a state overrides them.</summary>
public class State<_TyOwner>
{
    public State(_TyOwner owner, StateMachine<_TyOwner> fsm, string name)
    {
        Owner = owner;
        Fsm = fsm;
        Name = name;
    }

    public string Name { get; }

    public StateMachine<_TyOwner> Fsm { get; }

    public _TyOwner Owner { get; }

    /// <summary>When true the machine's Update reaches <see cref="OnUpdate"/>.</summary>
    public bool EnableUpdate { get; set; }

    public string GetName() => Name;

    public virtual void OnInit()
    {
    }

    public virtual void OnEnter()
    {
    }

    public virtual void OnUpdate()
    {
    }

    public virtual void OnExit()
    {
    }
}
