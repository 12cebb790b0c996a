using FSM;

namespace AppStateMachine;

/// <summary>Brings the content up to date; the SDK update path ends it through <see cref="onUpdateComplted"/>.</summary>
public sealed class AppStateResCheckAndUpdate(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name)
{
    // Entry initialises, in this order, the download engine, the update manager and the SDK update path,
    // then starts the SDK path with onUpdateComplted; each joins OnEnter with the service it needs.

    /// <summary>Called by the SDK update path once the update is done and the Lua code bundle is cached.</summary>
    internal void onUpdateComplted() => Fsm.Translate(AppStateName.Loading);
}
