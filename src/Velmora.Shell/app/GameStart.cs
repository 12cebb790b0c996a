using AppStateMachine;
using FSM;
using Velmora.Engine;

/// <summary>
/// The entry component: owns the application state machine, forwards the back and home keys to the
/// Android host, repairs texts after font-texture rebuilds, turns error logs into crash reports, and
/// shuts the services down at quit and restart.
/// </summary>
public sealed partial class GameStart : SceneSingleton<GameStart>
{
    public const string PROJECT_NAME = "Velmora";

    /// <summary>The state name that restarts the application instead of translating.</summary>
    public const string ReStartStateName = "ReStart";

    private AppMain m_app = null!;

    protected override void OnAwake()
    {
        EngineLog.LogMessageReceived += LogReceivedCallBack;
        m_app = new AppMain();
        m_app.Initialize();
    }

    protected override void OnStart()
    {
        Font.TextureRebuilt += OnFontTextureRebuilt;
        m_app.Start();
    }

    // A restart replaces this component without a quit; its successor subscribes again.
    protected override void OnDestory()
    {
        EngineLog.LogMessageReceived -= LogReceivedCallBack;
        Font.TextureRebuilt -= OnFontTextureRebuilt;
        base.OnDestory();
    }

    public State<AppMain>? GetCurrent() => m_app.GetCurrentState();

    /// <summary>The current state's class name with its namespace, e.g. "AppStateMachine.AppStateGaming".</summary>
    public string GetCurrentState() => m_app.GetCurrentState()?.GetType().FullName ?? string.Empty;

    /// <summary>"ReStart" restarts the application; any other name is a state to translate to.</summary>
    public void TranslateState(string stateName)
    {
        if (stateName == ReStartStateName)
            ReStartGame();
        else
            m_app.Translate(stateName);
    }

    protected override void Update()
    {
        SendCrashReports();
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Q))
        {
            if (m_app.GetCurrentState() is not AppStateGaming)
                return;
            GetComponent<IAndroidKeyEvents>()?.SendAndroidEscapeEvent();
        }
        if ((Input.GetKeyDown(KeyCode.Home) || Input.GetKeyDown(KeyCode.W)) && m_app.GetCurrentState() is AppStateGaming)
            GetComponent<IAndroidKeyEvents>()?.SendAndroidHomeEvent();
    }

    /// <summary>The crash reporter leaves out traces through here (<see cref="QuitStepName"/>).</summary>
    protected override void OnApplicationQuit()
    {
        m_app.Stop();
        uninitializeSystem();
        EngineLog.LogMessageReceived -= LogReceivedCallBack;
        SendOrKeepCrashReports();
    }

    /// <summary>Shuts the services down, in order, for a quit or a restart.</summary>
    private static void uninitializeSystem()
    {
        TcpManager.Instance?.Uninitialize();
        TcpManager_Other.Instance?.Uninitialize();
        GlobalMessager.Instance?.Uninitialize();
        DownloadManager.Instance?.Uninitialize();
        UpdateManager.Instance?.Uninitialize();
        AssetBundleManager.Instance?.Uninitialize();
        ResourceManager.Instance?.Uninitialize();
        LEBianUpdateManager.Instance?.Uninitialize();
    }
}
