using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Common;
using NLua;
using Velmora.Engine;

/// <summary>
/// What the two server connection managers share: one connection over the transport the type byte
/// chooses (0 the socket library, 1 <see cref="MyTcpClient"/>, anything else the host application's
/// socket), and the hand-over of everything the transport reports to the scripts on the main thread.
/// Transports report on their own threads; received messages and connection events alike are queued
/// in the order they happened and handed to the scripts on the next frames, so the scripts never run on
/// a network thread and never hear of a disconnection before the messages that came ahead of it.
/// The queue is bounded: at its limit the transport stops reading its socket until the scripts have
/// taken half of it, each frame hands on at most a budget of messages and milliseconds, and a server
/// that keeps the queue backed up past a time-out is disconnected.
/// Each manager keeps its own override slots; the operations here read them through the Slot properties.
/// </summary>
public abstract class ServerConnectionManager<TSelf, TScripts> : SceneSingleton<TSelf>
    where TSelf : ServerConnectionManager<TSelf, TScripts>
    where TScripts : class, TcpMgr_Other
{
    private const string SendFailure = "Send find disconnect";

    // everything the transports reported that the main thread has not handed on yet
    private readonly ReceiveQueue receBytesArr = new();
    private TcpConnection? _tcp;
    private MyTcpClient? _myTcp;
    private bool _isConnected;

    /// <summary>The scripts' table; null before <see cref="Init"/> and after <see cref="Uninitialize"/>.</summary>
    protected TScripts? tcpMgr;

    /// <summary>How many reports wait for the next frames.</summary>
    internal int PendingCount => receBytesArr.Count;

    /// <summary>The received messages waiting for the scripts.</summary>
    internal ReceiveQueue Received => receBytesArr;

    /// <summary>The background work of the open transport of type 0 or 1; completed when there is none.</summary>
    internal Task TransportRunning => _tcp?.Completion ?? _myTcp?.Running ?? Task.CompletedTask;

    /// <summary>The transport the next connect uses.</summary>
    protected abstract byte CurrentTcpType { get; set; }

    /// <summary>The host application's socket client this manager uses for transport 2, when the SDK bridge has made it.</summary>
    protected abstract MyTcpClientAsBase? HostClient { get; }

    /// <summary>The tag of this manager's socket in the host application.</summary>
    protected abstract string HostTag { get; }

    protected abstract string ScriptTableName { get; }

    protected abstract LuaFunction? InitSlot { get; }
    protected abstract LuaFunction? UninitializeSlot { get; }
    protected abstract LuaFunction? ConnetSlot { get; }
    protected abstract LuaFunction? ConnectWWWSlot { get; }
    protected abstract LuaFunction? DisConnetSlot { get; }
    protected abstract LuaFunction? SendSlot { get; }
    protected abstract LuaFunction? IsTcpConnectedSlot { get; }
    protected abstract LuaFunction? SwitchTcpTypeSlot { get; }

    /// <summary>Fetches the scripts' table.</summary>
    public void Init()
    {
        if (Hotfix.TryInvoke(InitSlot, this))
            return;
        tcpMgr = LuaBehaviour.luaEnv.GetTable<TScripts>(ScriptTableName);
        OnInit();
    }

    /// <summary>Closes the connection and forgets the scripts' table and whatever was still to be handed to it.</summary>
    public void Uninitialize()
    {
        if (Hotfix.TryInvoke(UninitializeSlot, this))
            return;
        TcpDisPose();
        tcpMgr = null;
        receBytesArr.Clear();
    }

    /// <summary>Closes any connection and connects to a numeric IPv4 or IPv6 address; a malformed one throws to the caller.</summary>
    public void Connet(string ipAddress, int port)
    {
        if (Hotfix.TryInvoke(ConnetSlot, this, ipAddress, port))
            return;
        TcpDisPose();
        PrepareTransport();
        ConnectTo(new IPEndPoint(IPAddress.Parse(ipAddress), port));
    }

    /// <summary>
    /// Closes any connection, resolves <paramref name="www"/> (the caller waits) and connects to its first
    /// address. A name that resolves to nothing, or does not resolve, leaves the manager without a
    /// connection and raises no event, as a connect that fails does.
    /// </summary>
    public void ConnectWWW(string www, int port)
    {
        if (Hotfix.TryInvoke(ConnectWWWSlot, this, www, port))
            return;
        TcpDisPose();
        PrepareTransport();
        IPAddress[] addresses;
        try
        {
            addresses = Dns.GetHostAddresses(www);
        }
        catch (SocketException e)
        {
            EngineLog.LogWarning($"ConnectWWW: {www} does not resolve: {e.Message}");
            return;
        }
        if (addresses.Length == 0)
            return;
        ConnectTo(new IPEndPoint(addresses[0], port));
    }

    /// <summary>Closes the connection, without an event, when the manager believes it is connected.</summary>
    public void DisConnet()
    {
        if (Hotfix.TryInvoke(DisConnetSlot, this) || !_isConnected)
            return;
        TcpDisPose();
    }

    /// <summary>Sends one finished frame; any failure reaches the scripts as <c>OnDisconnectedException("Send find disconnect")</c>.</summary>
    public void Send(byte[] bytes)
    {
        if (Hotfix.TryInvoke(SendSlot, this, bytes))
            return;
        try
        {
            switch (CurrentTcpType)
            {
                case 0:
                    (_tcp ?? throw new InvalidOperationException("no connection")).Send(bytes);
                    break;
                case 1:
                    (_myTcp ?? throw new InvalidOperationException("no connection")).Send(bytes);
                    break;
                default:
                    (HostClient ?? throw new InvalidOperationException("no host socket")).Send(bytes, HostTag);
                    break;
            }
        }
        catch (Exception)
        {
            tcpMgr?.OnDisconnectedException(SendFailure);
        }
    }

    public bool IsTcpConnected()
    {
        if (Hotfix.TryInvoke(IsTcpConnectedSlot, out bool overridden, this))
            return overridden;
        return CurrentTcpType switch
        {
            1 => _myTcp?.IsConnected ?? false,
            2 => HostClient is { isDistroy: false } host && host.IsConnected,
            _ => _tcp?.IsConnected ?? false,
        };
    }

    /// <summary>Closes the connection when the type changes, then keeps the new type.</summary>
    public void SwitchTcpType(byte switchToType)
    {
        if (Hotfix.TryInvoke(SwitchTcpTypeSlot, this, switchToType))
            return;
        if (switchToType == CurrentTcpType)
            return;
        TcpDisPose();
        CurrentTcpType = switchToType;
    }

    /// <summary>Hands the frame's share of the messages and events to the scripts, in arrival order, then calls their <c>Update</c>.</summary>
    protected override void Update()
    {
        DeliverReceived();
        DisconnectWhenBackedUp();
        PaceHostReading();
        tcpMgr?.Update();
    }

    protected override void OnApplicationQuit() => TcpDisPose();

    protected override void OnDestory()
    {
        // a destroyed manager leaves no connection behind
        TcpDisPose();
        tcpMgr = null;
        receBytesArr.Dispose();
        base.OnDestory();
    }

    /// <summary>Runs after the scripts' table is fetched.</summary>
    protected virtual void OnInit()
    {
    }

    /// <summary>Runs after the old connection is closed, before the new one is made.</summary>
    protected virtual void PrepareTransport()
    {
    }

    /// <summary>Runs on the transport's thread for every received message, before it is queued.</summary>
    protected virtual void OnMessageArrived(byte[] message)
    {
    }

    /// <summary>Runs before a connect over the host application's socket.</summary>
    protected virtual void OnHostConnect()
    {
    }

    /// <summary>Closes whatever transport is open, without a disconnected event; every step ignores its own errors.</summary>
    protected void TcpDisPose()
    {
        if (_tcp is not null)
        {
            Try(_tcp.Dispose);
            _tcp = null;
        }
        if (_myTcp is not null)
        {
            Try(_myTcp.OnDistroy);
            _myTcp = null;
        }
        if (HostClient is { isDistroy: false } host)
            Try(host.OnDistroy);
    }

    private void ConnectTo(IPEndPoint endPoint)
    {
        receBytesArr.NewConnection();
        switch (CurrentTcpType)
        {
            case 0:
                var connection = new TcpConnection(new TcpManagerPackage(), receBytesArr);
                connection.Connecting += OnTransportConnecting;
                connection.Connected += () =>
                {
                    Try(() => connection.Socket.NoDelay = true);
                    OnTransportConnected();
                };
                connection.Disconnected += OnTransportDisconnected;
                connection.MessageReceived += OnTransportReceived;
                connection.Sent += OnTransportSent;
                _tcp = connection;
                connection.Connect(endPoint);
                break;
            case 1:
                var client = new MyTcpClient { ReceiveGate = receBytesArr };
                client.OnConnecting += OnTransportConnecting;
                client.OnConnected += OnTransportConnected;
                client.OnDisconnected += OnTransportDisconnected;
                client.OnReceive += OnTransportReceived;
                client.OnSocketSend += OnTransportSent;
                _myTcp = client;
                client.ConnectToGameServer(endPoint);
                break;
            default:
                OnHostConnect();
                var host = HostClient ?? throw new InvalidOperationException("The SDK bridge has no socket client for " + HostTag + ".");
                host.OnConnecting += OnTransportConnecting;
                host.OnConnected += OnTransportConnected;
                host.OnDisconnected += OnTransportDisconnected;
                host.OnReceive += OnTransportReceived;
                host.OnSocketSend += OnTransportSent;
                host.ConnectToGameServer(endPoint);
                break;
        }
    }

    private void OnTransportConnecting() => EngineLog.Log("connecting...");

    private void OnTransportConnected()
    {
        EngineLog.Log("connected");
        receBytesArr.Add(new TcpInbound(TcpInboundKind.Connected, null));
    }

    private void OnTransportDisconnected()
    {
        EngineLog.Log("Disconnected");
        receBytesArr.Add(new TcpInbound(TcpInboundKind.Disconnected, null));
    }

    private void OnTransportReceived(byte[] message)
    {
        OnMessageArrived(message);
        receBytesArr.Add(TcpInbound.Message(message));
        // the host's messages come in on the main thread; the sooner it hears to stop, the less comes after
        PaceHostReading();
    }

    private void OnTransportSent(byte[]? bytes) => receBytesArr.Add(new TcpInbound(TcpInboundKind.Sent, bytes));

    // At most the frame's budget of entries and milliseconds (0: no such limit; without a count, no more
    // than were waiting when the frame began); the first entry always goes, so the queue moves.
    private void DeliverReceived()
    {
        var limits = NetSettings.Current;
        int most = limits.MessagesPerFrame > 0 ? limits.MessagesPerFrame : Math.Max(1, receBytesArr.Count);
        long started = Stopwatch.GetTimestamp();
        for (int handed = 0; handed < most; handed++)
        {
            if (!receBytesArr.TryTake(out var inbound))
                return;
            Deliver(inbound);
            if (limits.MessageMillisecondsPerFrame > 0 && Stopwatch.GetElapsedTime(started).TotalMilliseconds >= limits.MessageMillisecondsPerFrame)
                return;
        }
    }

    // A server that sends faster than the scripts take, for longer than the time-out, is cut off.
    private void DisconnectWhenBackedUp()
    {
        int limit = NetSettings.Current.ReceiveQueueFullSeconds;
        if (limit <= 0 || receBytesArr.BackedUpFor < TimeSpan.FromSeconds(limit))
            return;
        EngineLog.LogWarning(string.Format(CultureInfo.InvariantCulture,
            "{0}: the server kept the received messages at their limit for {1} s ({2} messages, {3} bytes waiting); disconnecting and dropping them",
            ScriptTableName, limit, receBytesArr.Messages, receBytesArr.Bytes));
        TcpDisPose();
        receBytesArr.Clear();
        receBytesArr.Add(new TcpInbound(TcpInboundKind.Disconnected, null));
    }

    // The host application keeps the socket of transport 2: it is told to stop reading and to go on.
    // Main thread only, as everything of that transport.
    private void PaceHostReading()
    {
        if (CurrentTcpType is 0 or 1 || HostClient is not { isDistroy: false, IsConnected: true } host)
            return;
        if (!host.IsReceivePaused && receBytesArr.IsAtLimit())
            host.PauseReceiving(true);
        else if (host.IsReceivePaused && receBytesArr.HasRoomToResume())
            host.PauseReceiving(false);
    }

    private void Deliver(TcpInbound inbound)
    {
        if (inbound.Kind == TcpInboundKind.Message)
        {
            DeliverMessage(inbound);
            return;
        }
        try
        {
            switch (inbound.Kind)
            {
                case TcpInboundKind.Connected:
                    _isConnected = true;
                    tcpMgr?.OnConnected();
                    break;
                case TcpInboundKind.Disconnected:
                    _isConnected = false;
                    tcpMgr?.OnDisconnected();
                    break;
                default:
                    tcpMgr?.OnBytesSend(inbound.Bytes);
                    break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"TcpManager: the scripts failed on {inbound.Kind}: {e.Message}");
        }
    }

    // A body that does not inflate, or whose handler fails, is logged and dropped; the next one still goes.
    private void DeliverMessage(TcpInbound message)
    {
        if (message.Mismatch is { } mismatch)
        {
            TellMismatch(mismatch);
            return;
        }
        try
        {
            if (message.Error is { } error)
                throw new InvalidDataException(error);
            var scripts = tcpMgr ?? throw new InvalidOperationException(ScriptTableName + " is not initialised");
            scripts.OnByteBuffer(new ByteBuffer(message.Payload!));
        }
        catch (Exception e)
        {
            Log.Error("TCPManager OnByteBuffer 错误 " + e.Message);
        }
    }

    // Nothing this server sends can be read: the connection is closed and the scripts told why.
    private void TellMismatch(string reason)
    {
        EngineLog.LogWarning(ScriptTableName + ": " + reason + "; disconnecting");
        TcpDisPose();
        receBytesArr.Clear();
        _isConnected = false;
        try
        {
            tcpMgr?.OnDisconnectedException(reason);
        }
        catch (Exception e)
        {
            Log.Error($"TcpManager: the scripts failed on the compression mismatch: {e.Message}");
        }
    }

    private static void Try(Action step)
    {
        try
        {
            step();
        }
        catch (Exception)
        {
            // closing is best effort: a half-closed transport is dropped all the same
        }
    }
}
