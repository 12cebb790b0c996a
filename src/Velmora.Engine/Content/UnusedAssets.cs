using System.Collections;
using System.Reflection;

namespace Velmora.Engine;

/// <summary>
/// Assets whose bundle was unloaded with their objects kept. A sweep destroys those that no component of
/// the running scene still holds: every instance field of every component (found through the registry)
/// is looked at, with the items of arrays, lists and dictionaries; a held sprite keeps its texture and a
/// held atlas keeps its texture and sprites.
/// </summary>
internal static class UnusedAssets
{
    // each released asset with the name of the bundle it came from
    private static readonly Dictionary<EngineObject, string> s_released = new(ReferenceEqualityComparer.Instance);

    public static void Release(string bundleName, IEnumerable<EngineObject> assets)
    {
        foreach (var asset in assets)
        {
            if (!asset.IsDestroyed)
                s_released[asset] = bundleName;
        }
    }

    /// <summary>Destroys the released assets nothing uses; returns how many.</summary>
    public static int Sweep()
    {
        if (Prune() == 0)
            return 0;
        var held = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        VisitHeld((_, _, asset) => held.Add(asset));
        var unused = s_released.Keys.Where(a => !held.Contains(a)).ToArray();
        foreach (var asset in unused)
        {
            s_released.Remove(asset);
            EngineObject.DestroyImmediate(asset);
        }
        return unused.Length;
    }

    /// <summary>The released assets a component of the running scene still holds, each with its holder and field.</summary>
    public static List<HeldAsset> Held()
    {
        var found = new List<HeldAsset>();
        if (Prune() == 0)
            return found;
        VisitHeld((component, field, asset) =>
        {
            if (s_released.TryGetValue(asset, out var bundle))
                found.Add(new HeldAsset(asset, bundle, component, field.Name));
        });
        return found;
    }

    private static int Prune()
    {
        foreach (var destroyed in s_released.Keys.Where(a => a.IsDestroyed).ToArray())
            s_released.Remove(destroyed);
        return s_released.Count;
    }

    private static void VisitHeld(Action<Component, FieldInfo, EngineObject> held)
    {
        foreach (var root in World.Current.Roots.ToArray())
            VisitTree(root, held);
    }

    private static void VisitTree(SceneObject obj, Action<Component, FieldInfo, EngineObject> held)
    {
        foreach (var component in obj.Components)
        {
            if (component.IsDestroyed)
                continue;
            foreach (var field in ComponentRegistry.Describe(component.GetType()).ReferenceFields)
                Mark(field.GetValue(component), asset => held(component, field, asset), 0);
        }
        foreach (var child in obj.Transform.Children)
            VisitTree(child.SceneObject, held);
    }

    private static void Mark(object? value, Action<EngineObject> held, int depth)
    {
        switch (value)
        {
            case Sprite sprite:
                held(sprite);
                held(sprite.Texture);
                break;
            case SpriteAtlas atlas:
                held(atlas);
                held(atlas.Texture);
                foreach (var sprite in atlas.Sprites)
                    held(sprite);
                break;
            case Font font:
                held(font);
                held(font.Texture);
                break;
            case EngineObject engineObject:
                held(engineObject);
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
