namespace Velmora.Engine;

/// <summary>Work that completes over several frames (a web request, a bundle or scene load). Routines may yield it.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool IsDone { get; private set; }

    /// <summary>0 to 1; scene loads hold at 0.9 until activation is allowed.</summary>
    public float Progress { get; protected set; }

    public int Priority { get; set; }

    /// <summary>Raised on the main thread when the operation completes; a late subscriber is called at once.</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone)
                value?.Invoke(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done; call on the main thread.</summary>
    protected void Complete()
    {
        if (IsDone)
            return;
        Progress = 1f;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        try
        {
            handlers?.Invoke(this);
        }
        catch (Exception ex)
        {
            EngineLog.LogException(ex);
        }
    }
}
