using FSM;

namespace AppStateMachine;

/// <summary>Hands the game to the scripts.</summary>
public sealed class AppStateLoading(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name)
{
    public override void OnEnter()
    {
        AssetBundleManager.Instance!.Initialize();
        ResourceManager.Instance!.Initialize();
        // a Lua behaviour running "Main" joins the entry object here once the Lua host exists
    }
}
