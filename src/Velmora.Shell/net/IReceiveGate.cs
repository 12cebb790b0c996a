/// <summary>
/// Back-pressure for a socket's read loop: before each read it waits until the owner of what it reads
/// has room, so a server that sends faster than the game takes its messages fills the socket's buffers
/// (and then its own) instead of the game's memory.
/// </summary>
public interface IReceiveGate
{
    /// <summary>Completes at once while there is room; otherwise once there is again. Cancelling throws <see cref="OperationCanceledException"/>.</summary>
    ValueTask WaitForRoomAsync(CancellationToken cancel);
}
