using System.Text.Json;
using Velmora.Engine;

/// <summary>
/// The bridge between the game and the host application that embeds it. Calls go to the host's activity
/// by method name; the host answers by messages to the methods below, which the engine delivers on the
/// main thread: SDK replies for the scripts, SDK replies for the update path, the back and home keys,
/// and the events of the sockets the host keeps for the game.
/// </summary>
public sealed class SDKManager : Component, IAndroidKeyEvents
{
    public const string GameToSDKMethod = "gameToSDK";
    public const string MainSocketTag = "TcpManager";

    private const string QueryUpdateCallBack = "LB_queryUpdateCallBack";

    public static LuaFunction? _c__Hotfix0_ctor;
    public static LuaFunction? __Hotfix0_Init;
    public static LuaFunction? __Hotfix0_Game2SDK;
    public static LuaFunction? __Hotfix0_GetHostObject;
    public static LuaFunction? __Hotfix0_ConvertBase64StrToBytes;
    public static LuaFunction? __Hotfix0_ConvertBytesToBase64Str;
    public static LuaFunction? __Hotfix0_SDKOpenURl;
    public static LuaFunction? __Hotfix0_SDKCallBack;
    public static LuaFunction? __Hotfix0_SDKCallBack2Host;
    public static LuaFunction? __Hotfix0_SendAndroidEscapeEvent;
    public static LuaFunction? __Hotfix0_SendAndroidHomeEvent;
    public static LuaFunction? __Hotfix0_FromAndroid;

    public SDKManager() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    public static SDKManager? Instance { get; private set; }

    /// <summary>The scripts' receiver of SDK replies and key events; null before <see cref="Init"/>.</summary>
    public SLGSDKMgr? m_sdkMgr;

    public bool isInit;

    /// <summary>SDK replies that came before <see cref="Init"/>, in arrival order; kept, so a second Init replays them.</summary>
    public readonly List<string> m_sdkCallbackInfos = [];

    /// <summary>The engine's player class on the host, looked up once.</summary>
    public HostClass? jc;

    private HostObject? jo;

    /// <summary>The game side of the host-kept main game-server socket.</summary>
    public ISdkSocketClient? _myTcpas;

    /// <summary>The game side of the host-kept cross-server socket.</summary>
    public ISdkSocketClient? _myTcpAsOther;

    protected override void Awake() => Instance = this;

    // both clients stay destroyed until a connection manager connects one
    protected override void Start()
    {
        _myTcpas = new Common.MyTcpClientAs();
        _myTcpAsOther = new Common.MyTcpClientAs_Other();
    }

    protected override void OnDestroy()
    {
        m_sdkMgr = null;
        if (ReferenceEquals(Instance, this))
            Instance = null;
    }

    /// <summary>Takes the scripts' SDK table, then replays the replies that came before.</summary>
    public void Init()
    {
        if (Hotfix.TryInvoke(__Hotfix0_Init, this))
            return;
        m_sdkMgr = LuaBehaviour.luaEnv.GetTable<SLGSDKMgr>(ScriptTables.SLGSDKMgr);
        isInit = true;
        foreach (var info in m_sdkCallbackInfos)
            RequireSDKMgr().SDKCallBack(info);
    }

    /// <summary>Calls the host's SDK method <paramref name="methodName"/> with its parameter text.</summary>
    public void Game2SDK(string methodName, string param)
    {
        if (Hotfix.TryInvoke(__Hotfix0_Game2SDK, this, methodName, param))
            return;
        var message = new DwGameMessage { dwMethodName = methodName, dwParameters = param };
        GetHostObject().Call(GameToSDKMethod, JsonSerializer.Serialize(message, SDKJsonContext.Default.DwGameMessage));
    }

    /// <summary>The host's current activity, looked up on first use.</summary>
    public HostObject GetHostObject()
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetHostObject, out HostObject overridden, this))
            return overridden;
        jc ??= new HostClass(HostClass.PlayerClassName);
        return jo ??= jc.GetStatic(HostClass.CurrentActivityField);
    }

    public static byte[]? ConvertBase64StrToBytes(string? base64Str)
    {
        if (Hotfix.TryInvoke(__Hotfix0_ConvertBase64StrToBytes, out byte[]? overridden, base64Str))
            return overridden;
        return base64Str is null ? null : Convert.FromBase64String(base64Str);
    }

    public static string? ConvertBytesToBase64Str(byte[]? bytes)
    {
        if (Hotfix.TryInvoke(__Hotfix0_ConvertBytesToBase64Str, out string? overridden, bytes))
            return overridden;
        return bytes is null ? null : Convert.ToBase64String(bytes);
    }

    /// <summary>Builds the host's open-URL request and does not send it: no host method for it is settled yet.</summary>
    public static void SDKOpenURl(string _url)
    {
        if (Hotfix.TryInvoke(__Hotfix0_SDKOpenURl, _url))
            return;
        _ = JsonSerializer.Serialize([_url], SDKJsonContext.Default.StringArray);
    }

    /// <summary>Host message: an SDK reply for the scripts, held back until <see cref="Init"/>.</summary>
    public void SDKCallBack(string _param)
    {
        if (Hotfix.TryInvoke(__Hotfix0_SDKCallBack, this, _param))
            return;
        Log.Debug("SDKManager: SDK回调信息：{0}", _param);
        if (isInit)
            RequireSDKMgr().SDKCallBack(_param);
        else
            m_sdkCallbackInfos.Add(_param);
    }

    /// <summary>Host message: an SDK reply for the game, in the SDK envelope. Unreadable JSON throws to the message dispatch.</summary>
    public void SDKCallBack2Host(string _param)
    {
        if (Hotfix.TryInvoke(__Hotfix0_SDKCallBack2Host, this, _param))
            return;
        using var json = JsonDocument.Parse(_param);
        var root = json.RootElement;
        if (root.TryGetProperty(nameof(DwGameMessage.dwMethodName), out var method)
            && method.ValueKind == JsonValueKind.String
            && method.GetString() == QueryUpdateCallBack)
            LEBianUpdateManager.Instance?.LB_queryUpdateCallBack(Text(root, nameof(DwGameMessage.dwParameters)));
    }

    /// <summary>Host message: the back key.</summary>
    public void SendAndroidEscapeEvent()
    {
        if (Hotfix.TryInvoke(__Hotfix0_SendAndroidEscapeEvent, this))
            return;
        RequireSDKMgr().AndroidEscapeEvent();
    }

    /// <summary>Host message: the home key.</summary>
    public void SendAndroidHomeEvent()
    {
        if (Hotfix.TryInvoke(__Hotfix0_SendAndroidHomeEvent, this))
            return;
        RequireSDKMgr().AndroidHomeEvent();
    }

    /// <summary>
    /// Host message: a socket event, "event,tag[,base64 data[,error text]]". Fewer than two fields fail with
    /// an out-of-range error; an unknown event is ignored.
    /// </summary>
    public void FromAndroid(string content)
    {
        if (Hotfix.TryInvoke(__Hotfix0_FromAndroid, this, content))
            return;
        if (string.IsNullOrEmpty(content))
            return;
        var fields = content.Split(',');
        string eventName = fields[0];
        string tag = fields[1];
        var client = tag == MainSocketTag ? _myTcpas : _myTcpAsOther;
        Action<ISdkSocketClient>? action = eventName switch
        {
            "OnConnectedToServer" => static c => c.OnConnectedToServer(),
            "OnSend" => static c => c.SendDataEnd(),
            "OnReceive" when fields.Length > 2 && fields[2].Length > 0 => c => c.OnReceivedData(ConvertBase64StrToBytes(fields[2])!),
            "OnError" => c => c.OnSocketException(fields.Length > 3 ? fields[3] : string.Empty),
            "OnDisConnect" => static c => c.OnDisConnectSocket(),
            _ => null,
        };
        if (action is null)
            return;
        if (client is null)
        {
            EngineLog.LogWarning($"SDKManager: no socket client for {tag} yet; {eventName} dropped.");
            return;
        }
        action(client);
    }

    private SLGSDKMgr RequireSDKMgr() =>
        m_sdkMgr ?? throw new InvalidOperationException($"SDKManager has no script table: Init was not called or found no table \"{ScriptTables.SLGSDKMgr}\".");

    /// <summary>A member as text: a string as it is, any other value as written; missing reads as empty.</summary>
    private static string Text(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var value))
            return string.Empty;
        return value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
    }
}
