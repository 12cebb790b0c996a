using FSM;

namespace AppStateMachine;

/// <summary>Brings the content up to date; the SDK update path ends it through <see cref="onUpdateComplted"/>.</summary>
public sealed class AppStateResCheckAndUpdate(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name)
{
    public override void OnEnter()
    {
        DownloadManager.Instance!.Initialize();
        UpdateManager.Instance!.Initialize();
        var sdkUpdate = LEBianUpdateManager.Instance!;
        sdkUpdate.Initialize();
        sdkUpdate.StartUpdate(onUpdateComplted);
    }

    /// <summary>Called by the SDK update path once the update is done and the Lua code bundle is cached.</summary>
    internal void onUpdateComplted() => Fsm.Translate(AppStateName.Loading);
}
