using System.Net;
using System.Net.Sockets;
using Velmora.Engine;

/// <summary>
/// One TCP connection to a game server on the platform's socket, with asynchronous connect, read and
/// write: the read loop cuts the stream into frames and hands each body to <see cref="OnReceive"/>.
/// Completions run on I/O threads, so <see cref="OnConnected"/>, <see cref="OnReceive"/> and
/// <see cref="OnSocketSend"/> are raised there. When the read loop ends for any reason but
/// <see cref="DisConnect"/> — the server closed or reset the connection, a read failed, the stream broke
/// its framing — the client disconnects, so its owner hears <see cref="OnDisconnected"/> instead of
/// holding a dead connection. After <see cref="OnDistroy"/> no callback of the client runs. With a
/// receive gate, each read waits until the gate has room (back-pressure on the server).
/// </summary>
public sealed class MyTcpClient
{
    private const int SendBufferSize = 16384;
    private const int ReceiveBufferSize = 32767;

    // held by every completion while it works and by DisConnect, so a completion of a closed socket does nothing
    private readonly Lock _gate = new();
    private bool isInitTcpClient;
    private Socket? client;
    private bool tryConnect;
    // received bytes of an incomplete frame
    private ByteBuffer? tmpLeftBuffer;
    private ReceivedMessages? receMessages;
    private Task _running = Task.CompletedTask;
    // cancelled when the socket is closed: ends a wait for room to read
    private CancellationTokenSource? _closing;

    public event Action? OnConnecting;

    public event Action? OnConnected;

    public event Action? OnDisconnected;

    public event Action<byte[]>? OnReceive;

    /// <summary>Raised after each send, always with null.</summary>
    public event Action<byte[]?>? OnSocketSend;

    /// <summary>The read buffer every receive fills; null when not initialised.</summary>
    public byte[]? Buffer { get; private set; }

    /// <summary>Bytes of the incomplete frame plus the newest chunk, as of the last read (informational).</summary>
    public int ReadableLength { get; private set; }

    public bool IsConnected => client?.Connected ?? false;

    /// <summary>The connect and read loop of the current socket; completes once it has stopped.</summary>
    internal Task Running => _running;

    /// <summary>Waited on before every read; none reads as fast as the server sends.</summary>
    internal IReceiveGate? ReceiveGate { get; init; }

    public void InitTcpClient()
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp)
        {
            NoDelay = true,
            SendBufferSize = SendBufferSize,
            ReceiveBufferSize = ReceiveBufferSize,
        };
        client = socket;
        // the platform may grant another size than asked for
        Buffer = new byte[socket.ReceiveBufferSize];
        tmpLeftBuffer = new ByteBuffer(Buffer.Length);
        receMessages = new ReceivedMessages();
        _closing = new CancellationTokenSource();
        isInitTcpClient = true;
    }

    public void ConnectToGameServer(IPEndPoint ipe)
    {
        if (!isInitTcpClient)
            InitTcpClient();
        tryConnect = true;
        OnConnecting?.Invoke();
        try
        {
            var socket = client!;
            var connecting = socket.ConnectAsync(ipe);
            _running = RunAsync(socket, connecting);
        }
        catch (Exception e)
        {
            EngineLog.Log("连接服服务器错误" + e.Message);
        }
    }

    /// <summary>Sends the whole array; a null array, or a send while connecting, sends nothing and reports the send at once.</summary>
    public void Send(byte[]? bytes)
    {
        if (bytes is null || tryConnect)
        {
            OnSocketSend?.Invoke(null);
            return;
        }
        try
        {
            var socket = client ?? throw new InvalidOperationException("The client has no connection.");
            var sending = socket.SendAsync(bytes.AsMemory(), SocketFlags.None);
            // a write the socket took at once is reported at once, on the sender's thread; only a write
            // that has to wait costs a task and a completion
            if (sending.IsCompletedSuccessfully)
                OnSocketSend?.Invoke(null);
            else
                _ = sending.AsTask().ContinueWith(sent => SendDataEnd(socket, sent), TaskScheduler.Default);
        }
        catch (Exception e)
        {
            EngineLog.Log("Client发送消息错误" + e.Message);
        }
    }

    /// <summary>Closes the connection, drops every buffer and raises <see cref="OnDisconnected"/>.</summary>
    public void DisConnect(string res)
    {
        lock (_gate)
        {
            EngineLog.Log("DisConnect!" + res);
            // dropped first: a completion the close sets off, even on this thread, finds it gone
            var socket = client;
            client = null;
            try
            {
                socket?.Shutdown(SocketShutdown.Both);
            }
            catch (Exception)
            {
                // a socket that never connected has nothing to shut down
            }
            try
            {
                socket?.Dispose();
            }
            catch (Exception)
            {
                // closing is best effort
            }
            _closing?.Cancel();
            _closing = null;
            Buffer = null;
            tmpLeftBuffer = null;
            receMessages = null;
            ReadableLength = 0;
            tryConnect = false;
            isInitTcpClient = false;
            OnDisconnected?.Invoke();
        }
    }

    /// <summary>Drops every subscriber first, then disconnects: nothing is raised, now or later.</summary>
    public void OnDistroy()
    {
        try
        {
            lock (_gate)
            {
                OnConnecting = null;
                OnConnected = null;
                OnDisconnected = null;
                OnReceive = null;
                OnSocketSend = null;
                DisConnect("Distroy");
            }
        }
        catch (Exception e)
        {
            EngineLog.Log("Client OnDistroy 错误" + e.Message);
        }
    }

    /// <summary>
    /// Splits <paramref name="requestByts"/>[0, <paramref name="length"/>), preceded by the client's incomplete
    /// frame, into the client's received messages; an incomplete trailing frame is kept for the next chunk.
    /// False after a framing error, which is logged.
    /// </summary>
    public static bool ParseBytesToMessage(MyTcpClient cClient, byte[] requestByts, int length) =>
        cClient.receMessages!.Split(cClient.tmpLeftBuffer!, requestByts.AsMemory(0, length));

    public static ushort ReadUshort(byte[] bytes, ref int index) => FrameSplitter.ReadUshort(bytes, ref index);

    public static byte[] Read(byte[] bytes, ref int index, int len) => FrameSplitter.Read(bytes, ref index, len);

    private async Task RunAsync(Socket socket, Task connecting)
    {
        try
        {
            await connecting.ConfigureAwait(false);
        }
        catch (Exception)
        {
            // reported by OnConnectedToServer
        }
        if (OnConnectedToServer(socket, connecting, out var closing))
            await ReadLoopAsync(socket, closing).ConfigureAwait(false);
    }

    // The connect completion; true when the read loop is to start, with the token of the socket's close.
    private bool OnConnectedToServer(Socket socket, Task connecting, out CancellationToken closing)
    {
        lock (_gate)
        {
            closing = _closing?.Token ?? default;
            if (client != socket)
                return false;
            tryConnect = false;
            if (connecting.Exception is { } failure)
                EngineLog.Log(failure.InnerException!.ToString());
            else
                OnConnected?.Invoke();
            if (!socket.Connected)
            {
                EngineLog.Log("Connect to GameServer Failed,Will Try Auto Reconnect Later.");
                return false;
            }
            EngineLog.Log("Connect to Server Successful!");
            return true;
        }
    }

    private async Task ReadLoopAsync(Socket socket, CancellationToken closing)
    {
        var buffer = Buffer!;
        while (true)
        {
            if (ReceiveGate is not null)
            {
                try
                {
                    await ReceiveGate.WaitForRoomAsync(closing).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // closed while waiting
                    return;
                }
            }
            ValueTask<int> reading;
            try
            {
                reading = socket.ReceiveAsync(buffer.AsMemory(), SocketFlags.None);
            }
            catch (Exception e)
            {
                EndReading(socket, "Client BeginRead 错误" + e.Message);
                return;
            }
            int received;
            try
            {
                received = await reading.ConfigureAwait(false);
            }
            catch (Exception e)
            {
                EndReading(socket, "Client HandleDataReceived  -1" + e.Message);
                return;
            }
            if (!HandleDataReceived(socket, buffer, received))
                return;
        }
    }

    // The read completion; true when the next read is to start.
    private bool HandleDataReceived(Socket socket, byte[] buffer, int received)
    {
        lock (_gate)
        {
            if (client != socket)
                return false;
            if (received == 0)
            {
                DisConnect("the server closed the connection");
                return false;
            }
            try
            {
                ReadableLength = tmpLeftBuffer!.WriteIndex + received;
                if (OnReceivedData(buffer, received))
                    return true;
                DisConnect("the server's stream broke its framing");
            }
            catch (Exception e)
            {
                EngineLog.Log("Client HandleDataReceived 外层错误" + e.Message);
                DisConnect("the received data could not be handled");
            }
            return false;
        }
    }

    // The delivery step: frames cut before a framing error are still delivered; false after such an error.
    private bool OnReceivedData(byte[] buffer, int received)
    {
        bool framed = ParseBytesToMessage(this, buffer, received);
        receMessages!.Deliver(OnReceive);
        return framed;
    }

    private void EndReading(Socket socket, string error)
    {
        lock (_gate)
        {
            if (client != socket)
                return;
            EngineLog.Log(error);
            DisConnect("the connection failed");
        }
    }

    private void SendDataEnd(Socket socket, Task<int> sent)
    {
        lock (_gate)
        {
            if (client != socket)
                return;
            if (sent.Exception is { } failure)
                EngineLog.Log("Client SendDataEnd错误" + failure.InnerException!.Message);
            else
                OnSocketSend?.Invoke(null);
        }
    }
}
