using Common;

/// <summary>
/// The main game-server connection of the scripts ("TcpMgr"). Its transport type is one static byte the
/// scripts may set after <see cref="ServerConnectionManager{TSelf,TScripts}.Init"/> (which resets it to 0);
/// the cross-server manager copies it at every connect. Also tells the scripts when the application goes
/// to the background and comes back.
/// </summary>
public sealed class TcpManager : ServerConnectionManager<TcpManager, TcpMgr>
{
    public const string HostSocketTag = SDKManager.MainSocketTag;

    /// <summary>0 the socket library, 1 <see cref="MyTcpClient"/>, anything else the host application's socket.</summary>
    public static byte tcpType;

    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Init;
    public static LuaFunction? __Hotfix0_Uninitialize;
    public static LuaFunction? __Hotfix0_Connet;
    public static LuaFunction? __Hotfix0_ConnectWWW;
    public static LuaFunction? __Hotfix0_DisConnet;
    public static LuaFunction? __Hotfix0_Send;
    public static LuaFunction? __Hotfix0_IsTcpConnected;
    public static LuaFunction? __Hotfix0_SwitchTcpType;

    public TcpManager() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    protected override byte CurrentTcpType
    {
        get => tcpType;
        set => tcpType = value;
    }

    protected override MyTcpClientAsBase? HostClient => SDKManager.Instance?._myTcpas as MyTcpClientAsBase;

    protected override string HostTag => HostSocketTag;

    protected override string ScriptTableName => ScriptTables.TcpMgr;

    protected override LuaFunction? InitSlot => __Hotfix0_Init;
    protected override LuaFunction? UninitializeSlot => __Hotfix0_Uninitialize;
    protected override LuaFunction? ConnetSlot => __Hotfix0_Connet;
    protected override LuaFunction? ConnectWWWSlot => __Hotfix0_ConnectWWW;
    protected override LuaFunction? DisConnetSlot => __Hotfix0_DisConnet;
    protected override LuaFunction? SendSlot => __Hotfix0_Send;
    protected override LuaFunction? IsTcpConnectedSlot => __Hotfix0_IsTcpConnected;
    protected override LuaFunction? SwitchTcpTypeSlot => __Hotfix0_SwitchTcpType;

    protected override void OnInit() => SwitchTcpType(0);

    protected override void OnHostConnect() => Velmora.Engine.EngineLog.Log("第三种连接Switchtype==2");

    protected override void OnApplicationPause(bool pause)
    {
        Log.Debug(pause ? "---------OnApplicationPause-------true" : "---------OnApplicationPause-------false");
        if (tcpMgr is null)
            return;
        if (pause)
            tcpMgr.OnApplicationIntoBackground();
        else
            tcpMgr.OnApplicationReactive();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        Log.Debug(focus ? "---------OnApplicationFocus-------true" : "---------OnApplicationFocus-------false");
    }
}
