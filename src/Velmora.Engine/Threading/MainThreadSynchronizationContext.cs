namespace Velmora.Engine;

/// <summary>Sends await continuations back to the main thread through the dispatcher.</summary>
internal sealed class MainThreadSynchronizationContext(MainThreadDispatcher dispatcher, Player player) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));

    /// <summary>Runs at once on the main thread; from another thread it would block on the frame loop, so it is refused.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (!player.IsMainThread)
            throw new NotSupportedException("Synchronous sends to the main thread would deadlock the frame loop.");
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;
}
