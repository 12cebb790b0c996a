using Velmora.Engine;

/// <summary>
/// Idle scene objects of the world map kept for reuse: sprite objects, and unit figures by animation id.
/// The pools never destroy their entries; an entry destroyed elsewhere (with its parent, say) is no
/// longer live and is not handed out as a sprite.
/// </summary>
public static class GOPoolManager
{
    public static readonly List<SceneObject> spritePool = [];
    public static readonly Dictionary<int, List<SceneObject>> animatorPool = [];

    /// <summary>The first idle sprite object, activated, when it is live; otherwise a new empty object under <paramref name="parentTrans"/>.</summary>
    public static SceneObject GetIdleSprite(Transform parentTrans)
    {
        if (spritePool.Count > 0 && !EngineObject.IsNull(spritePool[0]))
        {
            var idle = spritePool[0];
            spritePool.RemoveAt(0);
            idle.SetActive(true);
            return idle;
        }
        var created = new SceneObject();
        created.Transform.SetParent(parentTrans, worldPositionStays: false);
        return created;
    }

    /// <summary>Deactivates the object and keeps it; none is ignored.</summary>
    public static void AddSpriteGO(SceneObject? spriteGO)
    {
        if (spriteGO is null)
            return;
        spriteGO.SetActive(false);
        spritePool.Add(spriteGO);
    }

    /// <summary>The first idle figure of that animation, still inactive (the caller activates it), or none.</summary>
    public static SceneObject? GetIdleUnitSprite(int id)
    {
        if (!animatorPool.TryGetValue(id, out var list) || list.Count == 0)
            return null;
        var idle = list[0];
        list.RemoveAt(0);
        return idle;
    }

    public static void AddUnitSpriteGO(SceneObject? spriteGO, int id)
    {
        if (spriteGO is null)
            return;
        spriteGO.SetActive(false);
        if (!animatorPool.TryGetValue(id, out var list))
            animatorPool[id] = list = [];
        list.Add(spriteGO);
    }

    /// <summary>
    /// Forgets the entries destroyed elsewhere. The restart calls it once the old scene is gone: a destroyed
    /// first sprite entry would otherwise stay first for good, so no entry would be reused again and the
    /// pools would grow by a scene's worth at every restart.
    /// </summary>
    public static void DropDestroyed()
    {
        spritePool.RemoveAll(EngineObject.IsNull);
        foreach (var list in animatorPool.Values)
            list.RemoveAll(EngineObject.IsNull);
    }

    /// <summary>Entries the pools keep that were destroyed elsewhere (a scene change takes them with their parents).</summary>
    internal static IEnumerable<PoolLeak> Leaks()
    {
        int deadSprites = spritePool.Count(EngineObject.IsNull);
        if (deadSprites > 0)
            yield return new PoolLeak(nameof(GOPoolManager) + "." + nameof(spritePool), "destroyed objects still pooled", deadSprites);
        foreach (var (id, list) in animatorPool)
        {
            int dead = list.Count(EngineObject.IsNull);
            if (dead > 0)
                yield return new PoolLeak(nameof(GOPoolManager) + "." + nameof(animatorPool) + "[" + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]", "destroyed objects still pooled", dead);
        }
    }
}
