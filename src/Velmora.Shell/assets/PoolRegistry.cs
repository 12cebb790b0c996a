/// <summary>
/// The pools alive now, for the leak report. Pools are listed when made and held weakly, so a pool nobody
/// holds any more drops out at the next collection. Main thread only, as the pools are.
/// </summary>
internal static class PoolRegistry
{
    private static readonly List<WeakReference<IPoolReport>> s_pools = [];

    public static void Add(IPoolReport pool)
    {
        s_pools.RemoveAll(reference => !reference.TryGetTarget(out _));
        s_pools.Add(new WeakReference<IPoolReport>(pool));
    }

    /// <summary>What every live pool, and the world map's static pools, have not got back.</summary>
    public static List<PoolLeak> Leaks()
    {
        var leaks = GOPoolManager.Leaks().ToList();
        foreach (var reference in s_pools.ToArray())
        {
            if (reference.TryGetTarget(out var pool))
                leaks.AddRange(pool.Leaks());
        }
        return leaks;
    }
}
