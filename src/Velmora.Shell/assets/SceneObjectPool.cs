using Velmora.Engine;

/// <summary>A fixed stock of copies of one template for the scripts, made at creation; the pool never grows.</summary>
public sealed class SceneObjectPool
{
    public readonly string poolName;
    public readonly ObjectTemplate poolObjectTemplate;
    public readonly Transform poolRoot;
    public readonly int poolSize;

    /// <summary>Given at creation; since the pool never grows it has no effect.</summary>
    public readonly int maxSize;

    private readonly Stack<SceneObject> availableObjStack = new();

    public SceneObjectPool(string poolName, ObjectTemplate poolObjectTemplate, int initialCount, int maxSize, Transform poolRoot)
    {
        this.poolName = poolName;
        this.poolObjectTemplate = poolObjectTemplate;
        poolSize = initialCount;
        this.maxSize = maxSize;
        this.poolRoot = poolRoot;
        for (int i = 0; i < initialCount; i++)
            AddObjectToPool(SceneObject.Instantiate(poolObjectTemplate));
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
        return po;
    }

    /// <summary>Takes the copy back when <paramref name="pool"/> names this pool; otherwise the copy is left alone and the error names this pool.</summary>
    public void ReturnObjectToPool(string pool, SceneObject po)
    {
        if (pool == poolName)
            AddObjectToPool(po);
        else
            Log.Error("Trying to add object to incorrect pool {0} ", poolName);
    }

    private void AddObjectToPool(SceneObject po)
    {
        po.SetActive(false);
        availableObjStack.Push(po);
        po.Transform.SetParent(poolRoot, worldPositionStays: false);
    }
}
