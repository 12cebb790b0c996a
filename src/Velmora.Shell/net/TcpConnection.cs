using System.Buffers;
using System.Diagnostics;
using System.IO.Pipelines;
using System.Net;
using System.Net.Sockets;
using Velmora.Engine;

/// <summary>
/// The socket library: one TCP connection whose received bytes queue in a pipe until its
/// <see cref="IPacketAdapter"/> cuts messages out of them, and whose outgoing bytes queue in a second
/// pipe that a send loop packs onto the wire. Both loops run on pool threads; every event but
/// <see cref="Connecting"/> is raised on them. The connection ends when the peer closes or resets it, when
/// a send fails or when the adapter cannot unpack what arrived; <see cref="Disconnected"/> then tells the
/// owner. <see cref="Dispose"/> raises nothing, and no event is raised once it has returned. With a
/// receive gate, each read of the socket waits until the gate has room, so a peer that sends faster
/// than the owner takes fills the socket's buffers instead of the owner's memory.
/// </summary>
public sealed class TcpConnection : IDisposable
{
    private const int ReceiveSegmentSize = 16 * 1024;

    // the receive loop writes and reads its pipe itself; it never waits on it
    private static readonly PipeOptions s_inputOptions = new(
        pauseWriterThreshold: 0,
        readerScheduler: PipeScheduler.Inline,
        writerScheduler: PipeScheduler.Inline,
        minimumSegmentSize: ReceiveSegmentSize,
        useSynchronizationContext: false);

    // Send never waits for the send loop, and the send loop never runs on the sender's thread: the frame
    // loop does no socket work, and sends queued meanwhile go out together
    private static readonly PipeOptions s_outputOptions = new(
        pauseWriterThreshold: 0,
        readerScheduler: PipeScheduler.ThreadPool,
        writerScheduler: PipeScheduler.Inline,
        useSynchronizationContext: false);

    private readonly IPacketAdapter _adapter;
    private readonly IReceiveGate? _receiveGate;
    private readonly Socket _socket = new(SocketType.Stream, ProtocolType.Tcp);
    // received bytes the adapter has not taken yet (an incomplete message)
    private readonly Pipe _input = new(s_inputOptions);
    // bytes handed to Send and not yet packed
    private readonly Pipe _output = new(s_outputOptions);
    // cancelled when the connection ends, for whatever reason
    private readonly CancellationTokenSource _end = new();
    // held while a loop raises events and while Dispose runs, so no event follows Dispose
    private readonly Lock _gate = new();
    private readonly Lock _sendLock = new();
    private readonly Action<byte[]> _onUnpacked;
    private readonly Action<byte[]> _onPacked;
    private readonly List<byte[]> _packed = [];
    private Task _run = Task.CompletedTask;
    private volatile bool _connected;
    private bool _started;
    private bool _disposed;
    // why the connection ended, once it has (not set by Dispose)
    private string? _endReason;

    public TcpConnection(IPacketAdapter adapter, IReceiveGate? receiveGate = null)
    {
        _adapter = adapter;
        _receiveGate = receiveGate;
        _onUnpacked = message => MessageReceived?.Invoke(message);
        _onPacked = _packed.Add;
    }

    public event Action? Connecting;

    public event Action? Connected;

    /// <summary>Raised with the error text when the connect fails; nothing else follows.</summary>
    public event Action<string>? ConnectFailed;

    public event Action? Disconnected;

    public event Action<byte[]>? MessageReceived;

    public event Action<byte[]>? Sent;

    /// <summary>The connection's socket, for its options.</summary>
    public Socket Socket => _socket;

    public bool IsConnected => _connected;

    /// <summary>Completes when both loops have ended; after <see cref="Dispose"/> it completes promptly.</summary>
    internal Task Completion => _run;

    /// <summary>Starts connecting; the outcome is <see cref="Connected"/> or <see cref="ConnectFailed"/>.</summary>
    public void Connect(IPEndPoint endPoint)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_started)
            throw new InvalidOperationException("A connection connects once.");
        _started = true;
        Connecting?.Invoke();
        _run = Task.Run(() => RunAsync(endPoint));
    }

    /// <summary>Queues <paramref name="bytes"/> to go out after what was queued before; throws when not connected.</summary>
    public void Send(byte[] bytes)
    {
        lock (_sendLock)
        {
            if (!_connected)
                throw new InvalidOperationException("The connection is not open.");
            _output.Writer.Write(bytes);
            var flush = _output.Writer.FlushAsync();
            Debug.Assert(flush.IsCompleted, "a pipe that never pauses flushes at once");
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _connected = false;
        }
        _end.Cancel();
        _socket.Dispose();
    }

    private async Task RunAsync(IPEndPoint endPoint)
    {
        try
        {
            await _socket.ConnectAsync(endPoint, _end.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            lock (_gate)
            {
                if (_disposed)
                    return;
                EngineLog.Log($"TcpConnection: connecting to {endPoint} failed: {e}");
                ConnectFailed?.Invoke(e.Message);
            }
            return;
        }
        lock (_gate)
        {
            if (_disposed)
                return;
            _connected = true;
            Connected?.Invoke();
        }
        var sending = SendLoopAsync();
        await ReceiveLoopAsync().ConfigureAwait(false);
        await sending.ConfigureAwait(false);
        // both loops are done with the pipes: their pooled memory goes back
        _input.Reader.Complete();
        _input.Writer.Complete();
        _output.Reader.Complete();
        lock (_sendLock)
            _output.Writer.Complete();
        lock (_gate)
        {
            if (_disposed)
                return;
            EngineLog.Log($"TcpConnection to {endPoint} closed: {_endReason}");
            Disconnected?.Invoke();
        }
    }

    private async Task ReceiveLoopAsync()
    {
        var writer = _input.Writer;
        var reader = _input.Reader;
        while (true)
        {
            int received;
            try
            {
                if (_receiveGate is not null)
                    await _receiveGate.WaitForRoomAsync(_end.Token).ConfigureAwait(false);
                received = await _socket.ReceiveAsync(writer.GetMemory(ReceiveSegmentSize), SocketFlags.None, _end.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
            {
                End(e.Message);
                return;
            }
            if (received == 0)
            {
                End("the peer closed the connection");
                return;
            }
            writer.Advance(received);
            var flush = writer.FlushAsync();
            Debug.Assert(flush.IsCompletedSuccessfully, "a pipe that never pauses flushes at once");
            reader.TryRead(out var result);
            var pending = result.Buffer;
            bool goOn = Unpack(ref pending);
            reader.AdvanceTo(pending.Start, pending.End);
            if (!goOn)
                return;
        }
    }

    // Hands the received messages on unless the connection was disposed; false when the loop is to end.
    private bool Unpack(ref ReadOnlySequence<byte> pending)
    {
        lock (_gate)
        {
            if (_disposed)
                return false;
            try
            {
                _adapter.Unpack(ref pending, _onUnpacked);
                return true;
            }
            catch (Exception e)
            {
                End("the received bytes could not be unpacked: " + e.Message);
                return false;
            }
        }
    }

    private async Task SendLoopAsync()
    {
        var reader = _output.Reader;
        try
        {
            while (true)
            {
                var result = await reader.ReadAsync(_end.Token).ConfigureAwait(false);
                var pending = result.Buffer;
                _packed.Clear();
                _adapter.Pack(ref pending, _onPacked);
                reader.AdvanceTo(pending.Start, pending.End);
                foreach (var packed in _packed)
                {
                    await _socket.SendAsync(packed, SocketFlags.None, _end.Token).ConfigureAwait(false);
                    lock (_gate)
                    {
                        if (_disposed)
                            return;
                        Sent?.Invoke(packed);
                    }
                }
            }
        }
        catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            End(e.Message);
        }
    }

    // The first end wins: it records why and closes the socket, which stops the other loop.
    private void End(string reason)
    {
        lock (_gate)
        {
            if (_disposed || _endReason is not null)
                return;
            _endReason = reason;
            _connected = false;
        }
        _end.Cancel();
        _socket.Dispose();
    }
}
