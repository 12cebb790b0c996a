using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// Assets whose bundle was unloaded with their objects kept. A sweep destroys those that no component of
/// the running scene still holds: every instance field of every component (found through the registry)
/// is looked at, with the items of arrays, lists and dictionaries; a held sprite keeps its texture and a
/// held atlas keeps its texture and sprites.
/// </summary>
internal static class UnusedAssets
{
    private static readonly HashSet<EngineObject> s_released = new(ReferenceEqualityComparer.Instance);

    public static void Release(IEnumerable<EngineObject> assets)
    {
        foreach (var asset in assets)
        {
            if (!asset.IsDestroyed)
                s_released.Add(asset);
        }
    }

    /// <summary>Destroys the released assets nothing uses; returns how many.</summary>
    public static int Sweep()
    {
        s_released.RemoveWhere(a => a.IsDestroyed);
        if (s_released.Count == 0)
            return 0;
        var held = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        foreach (var root in World.Current.Roots.ToArray())
            MarkTree(root, held);
        var unused = s_released.Where(a => !held.Contains(a)).ToArray();
        foreach (var asset in unused)
        {
            s_released.Remove(asset);
            EngineObject.DestroyImmediate(asset);
        }
        return unused.Length;
    }

    private static void MarkTree(SceneObject obj, HashSet<EngineObject> held)
    {
        foreach (var component in obj.Components)
        {
            if (component.IsDestroyed)
                continue;
            foreach (var field in ComponentRegistry.Describe(component.GetType()).ReferenceFields)
                Mark(field.GetValue(component), held, 0);
        }
        foreach (var child in obj.Transform.Children)
            MarkTree(child.SceneObject, held);
    }

    private static void Mark(object? value, HashSet<EngineObject> held, int depth)
    {
        switch (value)
        {
            case Sprite sprite:
                held.Add(sprite);
                held.Add(sprite.Texture);
                break;
            case SpriteAtlas atlas:
                held.Add(atlas);
                held.Add(atlas.Texture);
                foreach (var sprite in atlas.Sprites)
                    held.Add(sprite);
                break;
            case Font font:
                held.Add(font);
                held.Add(font.Texture);
                break;
            case EngineObject engineObject:
                held.Add(engineObject);
                break;
            case IDictionary dictionary when depth == 0:
                foreach (DictionaryEntry entry in dictionary)
                {
                    Mark(entry.Key, held, depth + 1);
                    Mark(entry.Value, held, depth + 1);
                }
                break;
            case IEnumerable items and not string when depth == 0:
                foreach (var item in items)
                    Mark(item, held, depth + 1);
                break;
        }
    }
}
