namespace Velmora.Engine;

/// <summary>Base of everything the engine owns by identity: scene objects, components and assets.</summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject(string name)
    {
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    public string Name { get; set; }

    public int InstanceId { get; }

    /// <summary>True once the object has been destroyed; scripts see such objects as null.</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True for a missing or destroyed object.</summary>
    public static bool IsNull(EngineObject? obj) => obj is null || obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyDeferred();
    }

    /// <summary>Destroys the object at the end of the first frame after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        if (delay > 0)
            Player.Require().World.QueueDestroy(obj, delay);
        else
            obj.DestroyDeferred();
    }

    /// <summary>Destroys the object now; only for code that knows nothing iterates over it.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
            return;
        obj.DestroyNow();
    }

    private protected virtual void DestroyDeferred() => DestroyNow();

    private protected virtual void DestroyNow() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
