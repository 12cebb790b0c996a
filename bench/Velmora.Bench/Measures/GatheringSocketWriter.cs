using System.Net.Sockets;

namespace Velmora.Bench.Measures;

/// <summary>
/// A raw socket's sends gathered as a transport that queues them does: each frame is appended to a pending
/// buffer, and a writer thread of its own writes everything queued since its last write in one blocking
/// send. The fair baseline of a transport that gathers queued frames into one write.
/// </summary>
public sealed class GatheringSocketWriter : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly Socket _socket;
    private readonly Lock _lock = new();
    private readonly Thread _writer;
    private readonly AutoResetEvent _queued = new(false);
    // frames queued since the writer last took the buffer
    private byte[] _pending = new byte[64 * 1024];
    private int _pendingLength;
    // the buffer the writer sends from while the other one fills
    private byte[] _sending = new byte[64 * 1024];
    private volatile bool _stopped;

    public GatheringSocketWriter(Socket socket)
    {
        _socket = socket;
        _writer = new Thread(Write) { IsBackground = true, Name = "raw gathering writer" };
        _writer.Start();
    }

    public void Send(byte[] frame)
    {
        lock (_lock)
        {
            if (_pendingLength + frame.Length > _pending.Length)
                Array.Resize(ref _pending, Math.Max(_pending.Length * 2, _pendingLength + frame.Length));
            frame.CopyTo(_pending, _pendingLength);
            _pendingLength += frame.Length;
        }
        _queued.Set();
    }

    public void Dispose()
    {
        _stopped = true;
        _queued.Set();
        _writer.Join(Patience);
        _queued.Dispose();
    }

    private void Write()
    {
        while (!_stopped)
        {
            _queued.WaitOne(Patience);
            int length;
            lock (_lock)
            {
                (_pending, _sending) = (_sending, _pending);
                length = _pendingLength;
                _pendingLength = 0;
            }
            try
            {
                for (int sent = 0; sent < length;)
                    sent += _socket.Send(_sending, sent, length - sent, SocketFlags.None);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                return;
            }
        }
    }
}
