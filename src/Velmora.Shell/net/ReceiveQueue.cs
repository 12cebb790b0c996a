using System.Collections.Concurrent;
using System.Diagnostics;

/// <summary>
/// A connection's received messages and events on their way to the main thread, in arrival order, with
/// a limit in bytes and in messages. Transports add from their threads; once the limit is reached they
/// wait (<see cref="IReceiveGate"/>) before reading their socket again, until the main thread has taken
/// the queue down to half the limit. Compressed bodies are inflated in order on a thread of the queue's
/// own, never on the main thread; the inflated bytes waiting for the main thread are held to the byte
/// limit as well (plus one message), so a stream of gzip bombs costs time on that thread and no memory.
/// One thread and not the pool's: the inflater's native buffers then come from one heap arena, which a
/// stream of bombs reuses instead of spreading them over an arena per pool thread.
/// </summary>
internal sealed class ReceiveQueue : IReceiveGate, IDisposable
{
    private readonly Lock _lock = new();
    // everything not yet taken, in arrival order
    private readonly Queue<TcpInbound> _entries = new();
    // the messages still to inflate, in the same order
    private readonly BlockingCollection<TcpInbound> _toInflate = [];
    private readonly CancellationTokenSource _disposed = new();
    // released when the inflater may go on after it waited for room
    private readonly SemaphoreSlim _inflateRoom = new(0);
    private Thread? _inflater;
    private bool _inflaterWaits;
    // bytes held by queued messages, raw or inflated
    private long _bytes;
    private int _messages;
    // bytes of inflated messages not yet taken: what the inflater may add before the main thread takes some
    private long _inflatedBytes;
    // completed when the transports may read again; null while nobody waits
    private TaskCompletionSource? _room;
    // when the limit was reached and the queue has not been emptied since; 0 when it has
    private long _fullSince;
    // a message of the current connection was queued already
    private bool _heardFromServer;

    /// <summary>Entries waiting, messages and events alike.</summary>
    public int Count
    {
        get
        {
            lock (_lock)
                return _entries.Count;
        }
    }

    public int Messages
    {
        get
        {
            lock (_lock)
                return _messages;
        }
    }

    public long Bytes
    {
        get
        {
            lock (_lock)
                return _bytes;
        }
    }

    /// <summary>How long the queue has stayed backed up: since it reached its limit without being emptied since.</summary>
    public TimeSpan BackedUpFor
    {
        get
        {
            lock (_lock)
                return _fullSince == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(_fullSince);
        }
    }

    private static NetSettings Limits => NetSettings.Current;

    /// <summary>The next entries belong to a new connection, whose first message tells whether both sides compress alike.</summary>
    public void NewConnection()
    {
        lock (_lock)
            _heardFromServer = false;
    }

    /// <summary>Queues a report of the transport; from any thread.</summary>
    public void Add(TcpInbound inbound)
    {
        lock (_lock)
        {
            _entries.Enqueue(inbound);
            if (inbound.Kind != TcpInboundKind.Message)
                return;
            var body = inbound.Bytes!;
            _messages++;
            _bytes += body.Length;
            if (body.Length > 0)
            {
                inbound.First = !_heardFromServer;
                _heardFromServer = true;
                // a plain body goes as it is unless it may be the first sign that the server compresses
                if (Util.CompressMessage || (inbound.First && MessageInflater.LooksCompressed(body)))
                {
                    inbound.Ready = false;
                    ToInflate(inbound);
                }
            }
            if (_fullSince == 0 && IsFull())
                _fullSince = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>The oldest entry when it is ready to hand on; false when the queue is empty or its head is still inflating.</summary>
    public bool TryTake(out TcpInbound inbound)
    {
        lock (_lock)
        {
            if (!_entries.TryPeek(out inbound!) || !inbound.Ready)
                return false;
            _entries.Dequeue();
            if (inbound.Kind != TcpInboundKind.Message)
                return true;
            int size = inbound.Size;
            _messages--;
            _bytes -= size;
            if (inbound.Opened)
                _inflatedBytes -= size;
            if (_messages == 0)
                _fullSince = 0;
            WakeWaiters();
            return true;
        }
    }

    /// <summary>Drops everything queued; transports waiting for room go on.</summary>
    public void Clear()
    {
        lock (_lock)
        {
            foreach (var entry in _entries)
                entry.Dropped = true;
            _entries.Clear();
            _bytes = 0;
            _messages = 0;
            _inflatedBytes = 0;
            _fullSince = 0;
            WakeWaiters();
        }
    }

    public ValueTask WaitForRoomAsync(CancellationToken cancel)
    {
        lock (_lock)
        {
            if (!IsFull())
                return ValueTask.CompletedTask;
            _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return new ValueTask(_room.Task.WaitAsync(cancel));
        }
    }

    /// <summary>True while a transport that stopped reading may start again: the queue is down to half its limit.</summary>
    public bool HasRoomToResume()
    {
        lock (_lock)
            return IsDrained();
    }

    /// <summary>True while a transport should not read: the queue is at its limit.</summary>
    public bool IsAtLimit()
    {
        lock (_lock)
            return IsFull();
    }

    public void Dispose()
    {
        _toInflate.CompleteAdding();
        _disposed.Cancel();
        Clear();
    }

    // a limit of 0 is no limit
    private static bool Reached(long held, int limit) => limit > 0 && held >= limit;

    private static bool Within(long held, int limit) => limit <= 0 || held <= limit / 2;

    private bool IsFull() => Reached(_bytes, Limits.ReceiveQueueBytes) || Reached(_messages, Limits.ReceiveQueueMessages);

    private bool IsDrained() => Within(_bytes, Limits.ReceiveQueueBytes) && Within(_messages, Limits.ReceiveQueueMessages);

    private bool HasInflateRoom() => !Reached(_inflatedBytes, Limits.ReceiveQueueBytes);

    private void WakeWaiters()
    {
        if (_room is not null && IsDrained())
        {
            _room.TrySetResult();
            _room = null;
        }
        if (_inflaterWaits && HasInflateRoom())
        {
            _inflaterWaits = false;
            _inflateRoom.Release();
        }
    }

    // under the lock
    private void ToInflate(TcpInbound message)
    {
        if (_toInflate.IsAddingCompleted)
            return;
        _toInflate.Add(message);
        if (_inflater is not null)
            return;
        _inflater = new Thread(Inflate) { IsBackground = true, Name = "Velmora inflater" };
        _inflater.Start();
    }

    private void Inflate()
    {
        try
        {
            foreach (var message in _toInflate.GetConsumingEnumerable(_disposed.Token))
            {
                WaitForInflateRoom();
                if (message.Dropped)
                    continue;
                int rawSize = message.Size;
                MessageInflater.Open(message, Util.CompressMessage, Limits.MaxInflatedMessageBytes);
                lock (_lock)
                {
                    if (message.Dropped)
                        continue;
                    _bytes += message.Size - rawSize;
                    _inflatedBytes += message.Size;
                    message.Ready = true;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // disposed
        }
    }

    private void WaitForInflateRoom()
    {
        while (true)
        {
            lock (_lock)
            {
                if (HasInflateRoom())
                    return;
                _inflaterWaits = true;
            }
            _inflateRoom.Wait(_disposed.Token);
        }
    }
}
