using FSM;

namespace AppStateMachine;

/// <summary>The scripts' login screen; entered only when the scripts ask for it.</summary>
public sealed class AppStateLogin(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name);
