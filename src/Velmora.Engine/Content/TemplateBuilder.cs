/*
 * Turns the planned tree from TemplateCompiler into scene objects, and can run repeatedly on one
 * plan because each call to Build has its own id table and lists. Make walks the tree recursively,
 * recording ids in the context and pairing each plan with its object in one shared list. SetFields
 * then reads that list and resolves the bindings against the ids. Array lengths and field names
 * aren't checked here, so plans must have passed the compiler first.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Makes live objects from a checked template: every object and component first, then the field values
/// (so references reach objects made later in the tree), then the active flags. Nothing wakes until the
/// whole tree exists.
/// </summary>
internal static class TemplateBuilder
{
    public static List<SceneObject> Build(string templateName, IReadOnlyList<PlannedObject> roots, AssetStore? owner,
        Transform? parent, bool cloneRootNames)
    {
        var context = new TemplateBuildContext(templateName, owner);
        var made = new List<(PlannedObject Plan, SceneObject Object, List<Component> Components)>();
        var results = new List<SceneObject>();
        World.Current.HoldActivation(() =>
        {
            // Only roots can take the clone suffix; children keep their template names in either
            // case.
            foreach (var root in roots)
                results.Add(Make(root, parent, cloneRootNames ? root.Data.Name + SceneObject.CloneSuffix : root.Data.Name, context, made));
            // Must wait for all roots: ReferenceBinding gives null, without a log line, for an id
            // not yet in the context, so setting fields inside Make would lose references to later
            // objects.
            foreach (var (plan, _, components) in made)
            {
                // The index pairs plan with component, because Make adds one component per planned
                // entry, in the same order.
                for (int i = 0; i < components.Count; i++)
                    SetFields(plan.Components[i], components[i], context);
            }
            foreach (var (plan, obj, _) in made)
            {
                if (!plan.Data.Active)
                    obj.SetActive(false);
            }
        });
        return results;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = RootedMembers.Justification)]
    private static SceneObject Make(PlannedObject plan, Transform? parent, string name, TemplateBuildContext context,
        List<(PlannedObject, SceneObject, List<Component>)> made)
    {
        var obj = new SceneObject(name, plan.Rect) { Layer = plan.Data.Layer, Tag = plan.Data.Tag };
        // Parented before the transform is applied, so the template's numbers are read as local to
        // this parent.
        if (parent is not null)
            obj.Transform.SetParent(parent, worldPositionStays: false);
        ApplyTransform(obj.Transform, plan.Data.Transform);
        if (plan.Data.Id is int id)
            context.Ids[id] = obj;
        var components = new List<Component>();
        foreach (var planned in plan.Components)
        {
            var component = obj.AddComponent(planned.Type);
            if (!planned.Enabled)
                component.Enabled = false;
            if (planned.Id is int componentId)
                context.Ids[componentId] = component;
            components.Add(component);
        }
        // Added before the children are made, so the list runs parent first, then its descendants
        // in template order.
        made.Add((plan, obj, components));
        foreach (var child in plan.Children)
            Make(child, obj.Transform, child.Data.Name, context, made);
        return obj;
    }

    private static void SetFields(PlannedComponent plan, Component component, TemplateBuildContext context)
    {
        foreach (var (field, value) in plan.Fields)
        {
            var where = $"{plan.Where}, field '{field.Name}'";
            // Caught per field: a value that fails to resolve or set is logged, and the remaining
            // fields and objects are still built.
            try
            {
                field.SetValue(component, value.Resolve(context, where));
            }
            catch (Exception ex)
            {
                EngineLog.LogError($"{where}: setting it failed: {ex.Message}");
            }
        }
    }

    private static void ApplyTransform(Transform transform, TemplateTransformData? data)
    {
        // An absent transform, like an absent array below, leaves the values the new object
        // already has.
        if (data is null)
            return;
        if (transform is RectTransform rect)
        {
            if (data.AnchorMin is { } anchorMin)
                rect.AnchorMin = new Vector2(anchorMin[0], anchorMin[1]);
            if (data.AnchorMax is { } anchorMax)
                rect.AnchorMax = new Vector2(anchorMax[0], anchorMax[1]);
            if (data.Pivot is { } pivot)
                rect.Pivot = new Vector2(pivot[0], pivot[1]);
            if (data.SizeDelta is { } size)
                rect.SizeDelta = new Vector2(size[0], size[1]);
            if (data.AnchoredPosition is { } anchored)
                rect.AnchoredPosition = new Vector2(anchored[0], anchored[1]);
        }
        // Runs for rect transforms too, after the anchored position, so a template giving both has
        // its local position set last.
        if (data.Position is { } position)
            transform.LocalPosition = new Vector3(position[0], position[1], position[2]);
        if (data.Rotation is { } rotation)
            transform.LocalEulerAngles = new Vector3(rotation[0], rotation[1], rotation[2]);
        if (data.Scale is { } scale)
            transform.LocalScale = new Vector3(scale[0], scale[1], scale[2]);
    }
}
