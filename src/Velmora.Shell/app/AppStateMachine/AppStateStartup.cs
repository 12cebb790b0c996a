using FSM;
using Velmora.Engine;

namespace AppStateMachine;

/// <summary>Sets the frame and power settings, initialises the core services and moves straight on to the update.</summary>
public sealed class AppStateStartup(AppMain owner, StateMachine<AppMain> fsm, string name) : State<AppMain>(owner, fsm, name)
{
    private const int TargetFrameRate = 30;

    public override void OnEnter()
    {
        Screen.SleepTimeout = Screen.NeverSleep;
        Application.RunInBackground = true;
        Application.TargetFrameRate = TargetFrameRate;
        StartupLoading.Begin();
        Log.Debug("Quality setting choose " + Application.QualityLevel);
        MyTimer.Instance!.Initialize();
        GlobalMessager.Instance!.Initialize();
        LocalizationMgr.Instance!.Initialize();
        LanchOver();
    }

    public void LanchOver() => Fsm.Translate(AppStateName.ResCheckAndUpdate);
}
