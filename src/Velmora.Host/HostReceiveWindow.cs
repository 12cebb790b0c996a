namespace Velmora.Host;

/// <summary>
/// The pace of one host-kept socket: it reads only while the bytes it handed to the game and the game
/// has not had yet stay under a window, and not at all while the game asked it to stop; so a server
/// that sends faster than the game takes meets TCP back-pressure instead of filling the game's queue
/// of host messages.
/// </summary>
internal sealed class HostReceiveWindow : IReceiveGate
{
    /// <summary>Bytes on their way to the game before the socket waits.</summary>
    public const int WindowBytes = 256 * 1024;

    private readonly Lock _lock = new();
    private long _inFlight;
    private bool _paused;
    // completed when reading may go on; null while nobody waits
    private TaskCompletionSource? _room;

    public bool IsPaused
    {
        get
        {
            lock (_lock)
                return _paused;
        }
    }

    /// <summary>Bytes handed to the game and not yet had by it.</summary>
    public long InFlight
    {
        get
        {
            lock (_lock)
                return _inFlight;
        }
    }

    public void Handed(int bytes)
    {
        lock (_lock)
            _inFlight += bytes;
    }

    public void Delivered(int bytes)
    {
        lock (_lock)
        {
            _inFlight -= bytes;
            Wake();
        }
    }

    /// <summary>The game's request: stop reading (<paramref name="pause"/>) or go on.</summary>
    public void Pause(bool pause)
    {
        lock (_lock)
        {
            _paused = pause;
            Wake();
        }
    }

    public ValueTask WaitForRoomAsync(CancellationToken cancel)
    {
        lock (_lock)
        {
            if (HasRoom())
                return ValueTask.CompletedTask;
            _room ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return new ValueTask(_room.Task.WaitAsync(cancel));
        }
    }

    private bool HasRoom() => !_paused && _inFlight < WindowBytes;

    private void Wake()
    {
        if (_room is null || !HasRoom())
            return;
        _room.TrySetResult();
        _room = null;
    }
}
