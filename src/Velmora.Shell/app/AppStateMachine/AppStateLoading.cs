using FSM;

namespace AppStateMachine;

/// <summary>Hands the game to the scripts.</summary>
public sealed class AppStateLoading(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name)
{
    /// <summary>The script the entry object runs; from it the scripts drive the game.</summary>
    public const string MainScript = "Main";

    public override void OnEnter()
    {
        AssetBundleManager.Instance!.Initialize();
        ResourceManager.Instance!.Initialize();
        var behaviour = GameStart.Instance!.SceneObject.AddComponent<LuaBehaviour>();
        behaviour.LuaFile = MainScript;
    }
}
