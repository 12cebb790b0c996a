using System.Diagnostics.CodeAnalysis;
using System.Collections;

namespace Velmora.Engine;

/// <summary>A compiled field value of a template: a constant, or something resolved when the template is instantiated.</summary>
internal abstract class ValueBinding
{
    /// <summary>The value for one instantiation; a reference that can't be had logs why and gives null.</summary>
    public abstract object? Resolve(TemplateBuildContext context, string where);

    /// <summary>Adds the asset references this value makes.</summary>
    public virtual void CollectAssets(List<TemplateAssetReference> references, string where)
    {
    }
}

internal sealed class ConstantBinding(object? value) : ValueBinding
{
    public override object? Resolve(TemplateBuildContext context, string where) => value;
}

/// <summary>{"ref": id}: an object or component of the same template, seen as the field's type.</summary>
internal sealed class ReferenceBinding(int id, Type target) : ValueBinding
{
    public override object? Resolve(TemplateBuildContext context, string where)
    {
        if (!context.Ids.TryGetValue(id, out var found))
            return null;
        var obj = found as SceneObject ?? ((Component)found).SceneObject;
        if (target.IsInstanceOfType(found))
            return found;
        if (target == typeof(SceneObject))
            return obj;
        return obj.GetComponent(target);
    }
}

/// <summary>{"asset": "bundle/asset"}: an asset of a loaded bundle (the template's own first) or a built-in resource.</summary>
internal sealed class AssetBinding(string path, Type target) : ValueBinding
{
    public override void CollectAssets(List<TemplateAssetReference> references, string where) =>
        references.Add(new TemplateAssetReference(where, path, target, null));

    public override object? Resolve(TemplateBuildContext context, string where)
    {
        var asset = AssetLookup.Find(path, target, context.Owner);
        if (asset is null)
            EngineLog.LogError($"{where}: the asset '{path}' ({target.Name}) is in no loaded bundle; the field is left empty.");
        return asset;
    }
}

/// <summary>{"atlas": "bundle/atlas", "sprite": name}: a sprite of a loaded atlas.</summary>
internal sealed class AtlasSpriteBinding(string atlas, string sprite) : ValueBinding
{
    public override void CollectAssets(List<TemplateAssetReference> references, string where) =>
        references.Add(new TemplateAssetReference(where, atlas, typeof(SpriteAtlas), sprite));

    public override object? Resolve(TemplateBuildContext context, string where)
    {
        var found = AssetLookup.Find(atlas, typeof(SpriteAtlas), context.Owner) as SpriteAtlas;
        var result = found?.FindSprite(sprite);
        if (result is null)
            EngineLog.LogError(found is null
                ? $"{where}: the atlas '{atlas}' is in no loaded bundle; the field is left empty."
                : $"{where}: the atlas '{atlas}' has no sprite '{sprite}'; the field is left empty.");
        return result;
    }
}

/// <summary>A JSON array for an array or list field; a fresh collection each time.</summary>
internal sealed class CollectionBinding(Type collectionType, IReadOnlyList<ValueBinding> items) : ValueBinding
{
    public override void CollectAssets(List<TemplateAssetReference> references, string where)
    {
        for (int i = 0; i < items.Count; i++)
            items[i].CollectAssets(references, $"{where}[{i}]");
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedMembers.Justification)]
    public override object? Resolve(TemplateBuildContext context, string where)
    {
        if (collectionType.IsArray)
        {
            var array = Array.CreateInstanceFromArrayType(collectionType, items.Count);
            for (int i = 0; i < items.Count; i++)
                array.SetValue(items[i].Resolve(context, $"{where}[{i}]"), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(collectionType)!;
        for (int i = 0; i < items.Count; i++)
            list.Add(items[i].Resolve(context, $"{where}[{i}]"));
        return list;
    }
}

/// <summary>A JSON object for a plain data value (a struct or a class such as margins), member by member.</summary>
internal sealed class DataObjectBinding(Func<object> create, IReadOnlyList<(ComponentField Member, ValueBinding Value)> members) : ValueBinding
{
    public override void CollectAssets(List<TemplateAssetReference> references, string where)
    {
        foreach (var (member, value) in members)
            value.CollectAssets(references, $"{where}.{member.Name}");
    }

    public override object? Resolve(TemplateBuildContext context, string where)
    {
        // a struct is set on its boxed copy, which is what the field then receives
        var instance = create();
        foreach (var (member, value) in members)
            member.SetValue(instance, value.Resolve(context, $"{where}.{member.Name}"));
        return instance;
    }
}
