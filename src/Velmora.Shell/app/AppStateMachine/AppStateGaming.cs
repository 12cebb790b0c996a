using FSM;

namespace AppStateMachine;

/// <summary>The game proper; entered only when the scripts ask for it. Only here do the back and home keys reach the host.</summary>
public sealed class AppStateGaming(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name);
