namespace Velmora.Engine;

/// <summary>
/// A list of callbacks run in the order added. Listeners added or removed while it runs take effect
/// from the next run; a listener that throws is logged and the rest still run.
/// </summary>
public sealed class UIEvent
{
    private Action[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners = [.. _listeners, listener];
    }

    /// <summary>Removes the most recently added listener equal to this one.</summary>
    public void RemoveListener(Action listener)
    {
        int index = Array.LastIndexOf(_listeners, listener);
        if (index < 0)
            return;
        var remaining = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, remaining, index);
        Array.Copy(_listeners, index + 1, remaining, index, remaining.Length - index);
        _listeners = remaining;
    }

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke()
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }
}
