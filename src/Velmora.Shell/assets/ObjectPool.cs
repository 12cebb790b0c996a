namespace Res;

/// <summary>
/// A stack of idle plain objects; <see cref="Get"/> makes a new one when none is idle. It counts the
/// elements it made, so the leak report sees those not released. Main thread only.
/// </summary>
public sealed class ObjectPool<T> : IPoolReport where T : class, IPool, new()
{
    private readonly Stack<T> m_Stack = new();

    public ObjectPool() => PoolRegistry.Add(this);

    /// <summary>The number of idle elements.</summary>
    public int countInactive => m_Stack.Count;

    /// <summary>The elements made by <see cref="Get"/> so far.</summary>
    public int countAll { get; private set; }

    /// <summary>The elements handed out and not released (negative after releases of elements made elsewhere, or twice).</summary>
    public int countActive => countAll - countInactive;

    public T Get()
    {
        if (m_Stack.Count > 0)
            return m_Stack.Pop();
        countAll++;
        return new T();
    }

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

    /// <summary>Forgets the idle elements; they no longer count as made.</summary>
    public void Clear()
    {
        countAll -= m_Stack.Count;
        m_Stack.Clear();
    }

    IEnumerable<PoolLeak> IPoolReport.Leaks()
    {
        if (countActive > 0)
            yield return new PoolLeak("ObjectPool<" + typeof(T).Name + ">", "elements handed out and not released", countActive);
    }
}
