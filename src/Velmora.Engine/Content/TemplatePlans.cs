/*
 * Walks planned object trees depth first, letting each field's value add its own asset references
 * to one shared list.
 */
namespace Velmora.Engine;

/// <summary>Questions asked of a checked template's objects.</summary>
internal static class TemplatePlans
{
    /// <summary>Every asset reference of the objects, in tree order.</summary>
    public static IReadOnlyList<TemplateAssetReference> AssetReferences(IReadOnlyList<PlannedObject> roots)
    {
        var references = new List<TemplateAssetReference>();
        foreach (var root in roots)
            Collect(root, references);
        return references;
    }

    /// <summary>
    /// An object's own components come before its children, which gives the tree order callers see.
    /// </summary>
    private static void Collect(PlannedObject obj, List<TemplateAssetReference> references)
    {
        foreach (var component in obj.Components)
        {
            // The text passed along names component and field, so a reference can be traced to its
            // place.
            foreach (var (field, value) in component.Fields)
                value.CollectAssets(references, $"{component.Where}, field '{field.Name}'");
        }
        foreach (var child in obj.Children)
            Collect(child, references);
    }
}
