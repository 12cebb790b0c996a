/*
 * Supplies the shared connection base with what sets the scripts' cross-server connection apart:
 * its transport type, host client, host tag, script table name and hotfix slots. The connection
 * logic itself is inherited; the overrides here only answer the base or hook into it. The slots
 * are static, so they belong to the type and not to an instance.
 */
using Common;
using Velmora.Engine;

/// <summary>
/// The cross-server connection of the scripts ("TcpMgr_Other"). Its transport type is its own, copied
/// from <see cref="TcpManager.tcpType"/> at every connect.
/// </summary>
public sealed class TcpManager_Other : ServerConnectionManager<TcpManager_Other, TcpMgr_Other>
{
    public const string HostSocketTag = "TcpManagerOther";

    /// <summary>
    /// Null until a Lua function is assigned; the constructor passes it on as it is and ignores the
    /// outcome of the call.
    /// </summary>
    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Init;
    public static LuaFunction? __Hotfix0_Uninitialize;
    public static LuaFunction? __Hotfix0_Connet;
    public static LuaFunction? __Hotfix0_ConnectWWW;
    public static LuaFunction? __Hotfix0_DisConnet;
    public static LuaFunction? __Hotfix0_Send;
    public static LuaFunction? __Hotfix0_IsTcpConnected;
    public static LuaFunction? __Hotfix0_SwitchTcpType;

    /// <summary>The transport of this connection: 0 the socket library, 1 <see cref="MyTcpClient"/>, anything else the host's socket.</summary>
    public byte tcpType;

    public TcpManager_Other() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    protected override byte CurrentTcpType
    {
        get => tcpType;
        set => tcpType = value;
    }

    /// <summary>
    /// Looked up anew at each read; a missing SDK manager, an unset client or one of another type
    /// gives null instead of an exception.
    /// </summary>
    protected override MyTcpClientAsBase? HostClient => SDKManager.Instance?._myTcpAsOther as MyTcpClientAsBase;

    protected override string HostTag => HostSocketTag;

    protected override string ScriptTableName => ScriptTables.TcpMgr_Other;

    protected override LuaFunction? InitSlot => __Hotfix0_Init;
    protected override LuaFunction? UninitializeSlot => __Hotfix0_Uninitialize;
    protected override LuaFunction? ConnetSlot => __Hotfix0_Connet;
    protected override LuaFunction? ConnectWWWSlot => __Hotfix0_ConnectWWW;
    protected override LuaFunction? DisConnetSlot => __Hotfix0_DisConnet;
    protected override LuaFunction? SendSlot => __Hotfix0_Send;
    protected override LuaFunction? IsTcpConnectedSlot => __Hotfix0_IsTcpConnected;
    protected override LuaFunction? SwitchTcpTypeSlot => __Hotfix0_SwitchTcpType;

    protected override void PrepareTransport() => SwitchTcpType(TcpManager.tcpType);

    /// <summary>
    /// Logs only the byte count, so an empty message gives "other receive: 0".
    /// </summary>
    protected override void OnMessageArrived(byte[] message) => EngineLog.Log(string.Format("other receive: {0}", message.Length));
}
