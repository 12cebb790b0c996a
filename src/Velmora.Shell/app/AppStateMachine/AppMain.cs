/*
 * Registers the application's states and marks Startup as the one Start enters; from there Startup
 * translates to ResCheckAndUpdate, and the finished update translates to Loading.
 */
using FSM;

namespace AppStateMachine;

/// <summary>The application's top-level flow; the machine is its own owner.</summary>
public sealed class AppMain : StateMachine<AppMain>
{
    public override AppMain GetOwner() => this;

    protected override void InitializeState()
    {
        AddState<AppStateStartup>(AppStateName.Startup, true);
        AddState<AppStateResCheckAndUpdate>(AppStateName.ResCheckAndUpdate, false);
        AddState<AppStateLogin>(AppStateName.Login, false);
        AddState<AppStateGaming>(AppStateName.Gaming, false);
        AddState<AppStateLoading>(AppStateName.Loading, false);
    }
}
