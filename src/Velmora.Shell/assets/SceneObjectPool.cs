using Velmora.Engine;

/// <summary>
/// A fixed stock of copies of one template for the scripts, made at creation; the pool never grows. It
/// remembers the copies it handed out until they come back, for the leak report.
/// </summary>
public sealed class SceneObjectPool : IPoolReport
{
    public readonly string poolName;
    public readonly ObjectTemplate poolObjectTemplate;
    public readonly Transform poolRoot;
    public readonly int poolSize;

    /// <summary>Given at creation; since the pool never grows it has no effect.</summary>
    public readonly int maxSize;

    private readonly Stack<SceneObject> availableObjStack = new();
    private readonly HashSet<SceneObject> m_handedOut = new(ReferenceEqualityComparer.Instance);

    public SceneObjectPool(string poolName, ObjectTemplate poolObjectTemplate, int initialCount, int maxSize, Transform poolRoot)
    {
        this.poolName = poolName;
        this.poolObjectTemplate = poolObjectTemplate;
        poolSize = initialCount;
        this.maxSize = maxSize;
        this.poolRoot = poolRoot;
        for (int i = 0; i < initialCount; i++)
            AddObjectToPool(SceneObject.Instantiate(poolObjectTemplate));
        PoolRegistry.Add(this);
    }

    /// <summary>The copy added last, activated; none (with a warning) when every copy is out.</summary>
    public SceneObject? NextAvailableObject()
    {
        if (availableObjStack.Count == 0)
        {
            Log.Warning("No object available & cannot grow pool: {0}", poolName);
            return null;
        }
        var po = availableObjStack.Pop();
        po.SetActive(true);
        m_handedOut.Add(po);
        return po;
    }

    /// <summary>Takes the copy back when <paramref name="pool"/> names this pool; otherwise the copy is left alone and the error names this pool.</summary>
    public void ReturnObjectToPool(string pool, SceneObject po)
    {
        if (pool == poolName)
        {
            m_handedOut.Remove(po);
            AddObjectToPool(po);
        }
        else
            Log.Error("Trying to add object to incorrect pool {0} ", poolName);
    }

    private void AddObjectToPool(SceneObject po)
    {
        po.SetActive(false);
        availableObjStack.Push(po);
        po.Transform.SetParent(poolRoot, worldPositionStays: false);
    }

    IEnumerable<PoolLeak> IPoolReport.Leaks()
    {
        int destroyedOut = m_handedOut.Count(EngineObject.IsNull);
        if (m_handedOut.Count > destroyedOut)
            yield return new PoolLeak(poolName, "copies handed out and not returned", m_handedOut.Count - destroyedOut);
        if (destroyedOut > 0)
            yield return new PoolLeak(poolName, "copies handed out and destroyed without coming back", destroyedOut);
        int destroyedIdle = availableObjStack.Count(EngineObject.IsNull);
        if (destroyedIdle > 0)
            yield return new PoolLeak(poolName, "idle copies destroyed while the pool still holds them", destroyedIdle);
    }
}
