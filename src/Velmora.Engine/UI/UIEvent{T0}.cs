namespace Velmora.Engine;

/// <summary>A <see cref="UIEvent"/> whose callbacks take one argument.</summary>
public sealed class UIEvent<T0>
{
    private Action<T0>[] _listeners = [];

    public int ListenerCount => _listeners.Length;

    public void AddListener(Action<T0> listener) => ListenerArray.Add(ref _listeners, listener);

    /// <summary>Removes the most recently added listener equal to this one.</summary>
    public void RemoveListener(Action<T0> listener) => ListenerArray.Remove(ref _listeners, listener);

    public void RemoveAllListeners() => _listeners = [];

    public void Invoke(T0 arg0)
    {
        foreach (var listener in _listeners)
        {
            try
            {
                listener(arg0);
            }
            catch (Exception ex)
            {
                EngineLog.LogException(ex);
            }
        }
    }
}
