namespace Velmora.Engine;

/// <summary>
/// Copy-on-write listener arrays for the UI events: a run walks the array it started with, so listeners
/// added or removed meanwhile take effect from the next run.
/// </summary>
internal static class ListenerArray
{
    public static void Add<T>(ref T[] listeners, T listener) where T : Delegate
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    /// <summary>Removes the most recently added listener equal to this one.</summary>
    public static void Remove<T>(ref T[] listeners, T listener) where T : Delegate
    {
        int index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
            return;
        var remaining = new T[listeners.Length - 1];
        Array.Copy(listeners, remaining, index);
        Array.Copy(listeners, index + 1, remaining, index, remaining.Length - index);
        listeners = remaining;
    }
}
