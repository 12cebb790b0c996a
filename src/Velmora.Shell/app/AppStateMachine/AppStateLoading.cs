using FSM;

namespace AppStateMachine;

/// <summary>Hands the game to the scripts.</summary>
public sealed class AppStateLoading(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name)
{
    // Entry initialises the bundle cache, then the resource manager, then adds a Lua behaviour running
    // "Main" to the entry object; each joins OnEnter with the service it needs.
}
