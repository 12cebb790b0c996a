/*
 * Clone works in two passes inside World.HoldActivation. CopyTree first makes the objects,
 * transforms and components and records each original with its copy in a shared map; CopyFields
 * then fills the components, and Copy looks references up in that map. The passes can't be merged,
 * because a field may point at an object that comes later in the tree. Objects that were switched
 * off are switched off last.
 */
using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Velmora.Engine;

/// <summary>
/// Deep copy of a live object: the tree with its transforms, flags and components, each component's
/// fields copied through the registry. References to objects and components inside the copied tree
/// point at their copies; references outside it, and assets, are shared. Arrays, lists, dictionaries
/// and serializable data objects are copied, not shared.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// The deepest nesting that is still copied: a field's own value is depth 0, an item of its
    /// list depth 1, and a value at depth 17 is shared.
    /// </summary>
    private const int MaxDepth = 16;

    public static SceneObject Clone(SceneObject original, Transform? parent)
    {
        // Keys are compared by identity, so an Equals defined by a type can't make two originals
        // share one copy.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component From, Component To)>();
        var objects = new List<(SceneObject From, SceneObject To)>();
        SceneObject root = null!;
        World.Current.HoldActivation(() =>
        {
            root = CopyTree(original, parent, original.Name + SceneObject.CloneSuffix, map, components, objects);
            foreach (var (from, to) in components)
                CopyFields(from, to, map);
            foreach (var (from, to) in objects)
            {
                // ActiveSelf is the object's own flag, so a child that is only inactive through
                // its parent stays switched on in the copy.
                if (!from.ActiveSelf)
                    to.SetActive(false);
            }
        });
        // The root is set inside the callback, so this relies on HoldActivation having run it
        // before returning.
        return root;
    }

    private static SceneObject CopyTree(SceneObject original, Transform? parent, string name, Dictionary<EngineObject, EngineObject> map,
        List<(Component, Component)> components, List<(SceneObject, SceneObject)> objects)
    {
        // The kind of transform is fixed when the object is made, and CopyTransform needs it to
        // match the original's.
        var copy = new SceneObject(name, original.RectTransform is not null) { Layer = original.Layer, Tag = original.Tag };
        // The parent is set before the transform is copied, so the local values and anchors
        // written next apply under that parent.
        if (parent is not null)
            copy.Transform.SetParent(parent, worldPositionStays: false);
        CopyTransform(original.Transform, copy.Transform);
        map[original] = copy;
        // The transform comes with the object and is skipped in the loop below, so it needs its
        // own entry for fields that refer to it.
        map[original.Transform] = copy.Transform;
        objects.Add((original, copy));
        foreach (var component in original.Components)
        {
            // A destroyed component gets no entry in the map, so a field that refers to it keeps
            // the original reference.
            if (component is Transform || component.IsDestroyed)
                continue;
            var made = copy.AddComponent(component.GetType());
            if (!component.Enabled)
                made.Enabled = false;
            map[component] = made;
            components.Add((component, made));
        }
        // Only the root gets the clone suffix; children keep their names.
        foreach (var child in original.Transform.Children)
            CopyTree(child.SceneObject, copy.Transform, child.SceneObject.Name, map, components, objects);
        return copy;
    }

    private static void CopyTransform(Transform from, Transform to)
    {
        // Anchors, pivot and size are set before the anchored position, which is measured from
        // them.
        if (from is RectTransform rectFrom && to is RectTransform rectTo)
        {
            rectTo.AnchorMin = rectFrom.AnchorMin;
            rectTo.AnchorMax = rectFrom.AnchorMax;
            rectTo.Pivot = rectFrom.Pivot;
            rectTo.SizeDelta = rectFrom.SizeDelta;
            rectTo.AnchoredPosition = rectFrom.AnchoredPosition;
            // the depth is the one part of the position anchors leave alone
            rectTo.LocalPosition = rectTo.LocalPosition with { Z = rectFrom.LocalPosition.Z };
        }
        else
        {
            to.LocalPosition = from.LocalPosition;
        }
        to.LocalRotation = from.LocalRotation;
        to.LocalScale = from.LocalScale;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in ComponentRegistry.Describe(from.GetType()).Fields)
        {
            // Each field is tried alone: one that fails is logged, keeps the value the new
            // component gave it, and the rest are still copied.
            try
            {
                field.SetValue(to, Copy(field.GetValue(from), map));
            }
            catch (Exception ex)
            {
                EngineLog.LogError($"Instantiate '{from.SceneObject.Name}': copying {from.GetType().Name}.{field.Name} failed: {ex.Message}");
            }
        }
    }

    /// <summary>
    /// The map holds engine objects only, so a list that two fields share becomes two separate
    /// lists in the copy.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedMembers.Justification)]
    private static object? Copy(object? value, Dictionary<EngineObject, EngineObject> map, int depth = 0)
    {
        // deeper than any sensible data: a structure that refers back to itself is shared from here on
        if (depth > MaxDepth)
            return value;
        switch (value)
        {
            // These are passed on as they are. A struct goes over whole, including the references
            // inside it.
            case null or string or ValueType or Delegate:
                return value;
            case EngineObject engineObject:
                // A field pointing at the tree's own root gets the new root; an asset or an
                // outside object isn't in the map and is returned itself.
                return map.GetValueOrDefault(engineObject, engineObject);
            case Array array:
            {
                // The clone keeps the element type and length but shares the items, which the loop
                // then replaces one by one.
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(Copy(copy.GetValue(i), map, depth + 1), i);
                return copy;
            }
            // Values are copied but keys are reused. If no empty dictionary can be made, the case
            // doesn't match and the original ends up shared.
            case IDictionary { IsReadOnly: false } dictionary when MakeEmpty(value) is IDictionary copy:
                foreach (DictionaryEntry entry in dictionary)
                    copy[entry.Key] = Copy(entry.Value, map, depth + 1);
                return copy;
            case IList { IsReadOnly: false, IsFixedSize: false } list when MakeEmpty(value) is IList copy:
                foreach (var item in list)
                    copy.Add(Copy(item, map, depth + 1));
                return copy;
            // Other collections are kept out, since copying their fields would copy their
            // internals. The attribute has to be on the type itself, not on a base class.
            case not IEnumerable when value.GetType().IsDefined(typeof(SerializableAttribute), inherit: false) && MakeEmpty(value) is { } copy:
                // plain data marked serializable is copied member by member, as engines do
                foreach (var field in ComponentRegistry.Describe(value.GetType()).Fields)
                    field.SetValue(copy, Copy(field.GetValue(value), map, depth + 1));
                return copy;
            // Objects without the attribute, or without a usable constructor, are shared with the
            // original.
            default:
                return value;
        }
    }

    /// <summary>
    /// Gives null when no public constructor can be called without arguments; the cases in Copy use
    /// that as their test for a type they can't copy.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = RootedMembers.Justification)]
    private static object? MakeEmpty(object value)
    {
        var constructor = value.GetType().GetConstructors().FirstOrDefault(c => c.GetParameters().All(p => p.IsOptional));
        return constructor?.Invoke(constructor.GetParameters().Select(p => p.DefaultValue).ToArray());
    }
}
