namespace Velmora.Engine;

/// <summary>Sends await continuations back to the main thread through the dispatcher.</summary>
internal sealed class MainThreadSynchronizationContext(MainThreadDispatcher dispatcher) : SynchronizationContext
{
    public override void Post(SendOrPostCallback d, object? state) => dispatcher.Post(() => d(state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("Synchronous sends to the main thread would deadlock the frame loop.");

    public override SynchronizationContext CreateCopy() => this;
}
