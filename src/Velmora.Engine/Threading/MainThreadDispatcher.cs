using System.Collections.Concurrent;

namespace Velmora.Engine;

/// <summary>Work posted from socket, HTTP and file threads, run on the main thread once per frame.</summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    public int Pending => _queue.Count;

    public void Post(Action work) => _queue.Enqueue(work);

    /// <summary>Runs what was posted before the call; work posted meanwhile waits for the next drain.</summary>
    internal void Drain()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var work); i++)
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }
}
