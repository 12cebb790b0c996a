using System.Net;
using Velmora.Engine;

namespace Common;

/// <summary>
/// The game's half of a socket the host application keeps for it (transport 2): connect, send and
/// disconnect go to the host as calls; the host's reports come back through the SDK bridge on the main
/// thread, received bytes included, which are cut into frames here. A stream that breaks its framing
/// cannot be followed further: the client then closes the socket and reports the disconnection itself.
/// While the game has no room for more of what the socket receives, the host is asked to stop reading
/// it (and later to go on), so the server meets TCP back-pressure.
/// </summary>
public abstract class MyTcpClientAsBase : ISdkSocketClient
{
    public const string ConnectTcpSocket = "ConnectTcpSocket";
    public const string SendTcpManagerData = "SendTcpManagerData";
    public const string DisConnectTcpManager = "DisConnectTcpManager";
    public const string PauseTcpReceive = "PauseTcpReceive";
    public const string ResumeTcpReceive = "ResumeTcpReceive";

    // held while a chunk is appended and split; the message list's own lock is taken inside it
    private readonly Lock _lock = new();
    private bool isInitTcpClient;
    private bool isConnect;
    private bool tryConnect;
    // received bytes of an incomplete frame
    private ByteBuffer? tmpLeftBuffer;
    private ReceivedMessages? receMessages;

    private protected MyTcpClientAsBase()
    {
    }

    public event Action? OnConnecting;

    public event Action? OnConnected;

    public event Action? OnDisconnected;

    public event Action<byte[]>? OnReceive;

    /// <summary>Raised when the host reports a send done, always with null.</summary>
    public event Action<byte[]?>? OnSocketSend;

    /// <summary>Raised with the host's error text.</summary>
    public event Action<string>? OnException;

    /// <summary>Destroyed, or never initialised: the managers do not destroy it again.</summary>
    public bool isDistroy = true;

    /// <summary>Bytes of the incomplete frame plus the newest chunk, as of the last chunk (informational).</summary>
    public int ReadableLength { get; private set; }

    public bool IsConnected => isConnect;

    /// <summary>The host was asked to stop reading this socket and has not been asked to go on.</summary>
    public bool IsReceivePaused { get; private set; }

    /// <summary>The tag of this client's socket in the host application.</summary>
    protected abstract string Tag { get; }

    public void ConnectToGameServer(IPEndPoint ipe)
    {
        if (!isInitTcpClient)
            InitTcpClient();
        tryConnect = true;
        IsReceivePaused = false;
        CallHost(ConnectTcpSocket, ipe.Address.ToString(), ipe.Port, Tag);
        OnConnecting?.Invoke();
    }

    /// <summary>Hands a copy of the frame to the host for the socket <paramref name="tcpname"/>; nothing while a connect is outstanding.</summary>
    public void Send(byte[]? bytes, string tcpname)
    {
        if (bytes is null || bytes.Length == 0 || tryConnect)
            return;
        CallHost(SendTcpManagerData, (byte[])bytes.Clone(), tcpname);
    }

    /// <summary>Drops every subscriber, then disconnects: nothing is raised, now or later.</summary>
    public void OnDistroy()
    {
        try
        {
            isDistroy = true;
            OnConnecting = null;
            OnConnected = null;
            OnDisconnected = null;
            OnReceive = null;
            OnSocketSend = null;
            OnException = null;
            DisConnect("Distroy");
        }
        catch (Exception e)
        {
            EngineLog.Log("Client OnDistroy 错误" + e.Message);
        }
    }

    /// <summary>Asks the host to stop reading the socket (<paramref name="pause"/>) or to read it again.</summary>
    public void PauseReceiving(bool pause)
    {
        CallHost(pause ? PauseTcpReceive : ResumeTcpReceive, Tag);
        IsReceivePaused = pause;
    }

    /// <summary>Asks the host to close the socket and drops the buffers; raises nothing.</summary>
    public void DisConnect(string res)
    {
        EngineLog.Log("DisConnect!" + res);
        CallHost(DisConnectTcpManager, Tag);
        IsReceivePaused = false;
        tryConnect = false;
        isInitTcpClient = false;
        isConnect = false;
        ReadableLength = 0;
        tmpLeftBuffer = null;
        receMessages = null;
    }

    /// <summary>The host's report that the connect completed.</summary>
    public void OnConnectedToServer()
    {
        tryConnect = false;
        isConnect = true;
        OnConnected?.Invoke();
    }

    /// <summary>The host's report that a send completed.</summary>
    public void SendDataEnd() => OnSocketSend?.Invoke(null);

    /// <summary>
    /// Bytes the host received, in stream order. Bytes that arrive after <see cref="DisConnect"/> belong
    /// to the closed socket and are dropped.
    /// </summary>
    public void OnReceivedData(byte[]? receBytes)
    {
        if (receBytes is null || receBytes.Length == 0)
        {
            OnEmptyChunk();
            return;
        }
        if (!isInitTcpClient)
            return;
        bool framed;
        lock (_lock)
        {
            ReadableLength = tmpLeftBuffer!.WriteIndex + receBytes.Length;
            framed = ParseBytesToMessage(receBytes, receBytes.Length);
        }
        receMessages!.Deliver(OnReceive);
        if (framed)
            return;
        var disconnected = OnDisconnected;
        DisConnect("the server's stream broke its framing");
        disconnected?.Invoke();
    }

    public void OnSocketException(string expStr) => OnException?.Invoke(expStr);

    /// <summary>The host's report that the socket closed: the client is no longer connected.</summary>
    public void OnDisConnectSocket()
    {
        isConnect = false;
        tryConnect = false;
        // what was left of a frame belongs to the closed stream
        if (tmpLeftBuffer is not null)
            tmpLeftBuffer.WriteIndex = 0;
        OnDisconnected?.Invoke();
    }

    /// <summary>
    /// Splits <paramref name="requestByts"/>[0, <paramref name="length"/>), preceded by the client's incomplete
    /// frame, into the client's received messages. False after a framing error, which is logged.
    /// </summary>
    public bool ParseBytesToMessage(byte[] requestByts, int length) =>
        receMessages!.Split(tmpLeftBuffer!, requestByts.AsMemory(0, length));

    public static ushort ReadUshort(byte[] bytes, ref int index) => FrameSplitter.ReadUshort(bytes, ref index);

    public static byte[] Read(byte[] bytes, ref int index, int len) => FrameSplitter.Read(bytes, ref index, len);

    /// <summary>Creates the buffers; the next connect does it when they are missing.</summary>
    private protected void InitTcpClient()
    {
        tmpLeftBuffer = new ByteBuffer(1024);
        receMessages = new ReceivedMessages();
        isInitTcpClient = true;
        isDistroy = false;
    }

    private static void CallHost(string methodName, params object?[] arguments) =>
        (SDKManager.Instance ?? throw new InvalidOperationException("There is no SDK bridge to reach the host through."))
            .GetHostObject().Call(methodName, arguments);

    /// <summary>Runs for a received chunk that is missing or empty, which is ignored.</summary>
    private protected virtual void OnEmptyChunk()
    {
    }
}
