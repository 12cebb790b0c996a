namespace Res;

/// <summary>A stack of idle plain objects; <see cref="Get"/> makes a new one when none is idle. Main thread only.</summary>
public sealed class ObjectPool<T> where T : class, IPool, new()
{
    private readonly Stack<T> m_Stack = new();

    /// <summary>The number of idle elements.</summary>
    public int countInactive => m_Stack.Count;

    public T Get() => m_Stack.Count > 0 ? m_Stack.Pop() : new T();

    /// <summary>
    /// Resets the element and stores it. Releasing the element on top again is reported and still stored,
    /// so two later gets hand out the same element. None is not stored: a get would hand it out.
    /// </summary>
    public void Release(T? element)
    {
        if (m_Stack.Count > 0 && ReferenceEquals(m_Stack.Peek(), element))
            Log.Error("Internal error. Trying to destroy object that is already released to pool.");
        if (element is null)
            return;
        element.Clear();
        m_Stack.Push(element);
    }

    public void Clear() => m_Stack.Clear();
}
