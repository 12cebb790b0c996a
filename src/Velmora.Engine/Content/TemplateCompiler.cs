/*
 * Works in two walks over the same tree, both started by Compile. CollectIds resolves component
 * types and records what each id names; Plan then checks transforms and pairs each JSON field with
 * a binding compiled by FieldValueCompiler. The first walk must finish before the second starts,
 * since Plan looks up the types it stored and the value compiler is given its ids. The first
 * problem found throws a TemplateException naming the template and the object's path, so no
 * partial plan is returned.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Velmora.Engine;

/// <summary>
/// Checks a template's objects against the component registry and compiles its field values, so
/// that every unknown component, unknown field or bad value is found before any object is made.
/// </summary>
internal static class TemplateCompiler
{
    public static IReadOnlyList<PlannedObject> Compile(string templateName, IReadOnlyList<TemplateObjectData> roots)
    {
        var ids = new Dictionary<int, TemplateIdTarget>();
        // Keyed by reference because these records compare by value, and each entry belongs to one
        // particular component of the tree.
        var types = new Dictionary<TemplateComponentData, Type>(ReferenceEqualityComparer.Instance);
        foreach (var root in roots)
            CollectIds(templateName, root, root.Name, ids, types);
        var values = new FieldValueCompiler(ids);
        // ToArray forces the planning to happen now; a lazy sequence would put off the errors
        // until the plan was first enumerated.
        return roots.Select(r => Plan(templateName, r, r.Name, types, values)).ToArray();
    }

    private static void CollectIds(string template, TemplateObjectData obj, string path,
        Dictionary<int, TemplateIdTarget> ids, Dictionary<TemplateComponentData, Type> types)
    {
        // Catches a null entry in a children list; under an object "Root" its path arrives as
        // "Root/", since there is no name to append.
        if (obj is null)
            throw new TemplateException($"Template '{template}', under '{path}': an object is null.");
        var own = new List<Type>();
        foreach (var component in obj.Components)
        {
            if (component is null || string.IsNullOrEmpty(component.Type))
                throw new TemplateException($"Template '{template}', object '{path}': a component has no type.");
            if (!ComponentRegistry.TryResolve(component.Type, out var type, out var problem))
                throw new TemplateException($"Template '{template}', object '{path}': unknown component '{component.Type}' ({problem}).");
            // A Graphic is accepted only on an object whose transform says "rect": true; an object
            // with no transform at all is refused as well.
            if (typeof(Graphic).IsAssignableFrom(type) && obj.Transform is not { Rect: true })
                throw new TemplateException($"Template '{template}', object '{path}': component '{component.Type}' needs a rect transform (\"transform\": {{\"rect\": true}}).");
            types[component] = type;
            own.Add(type);
        }
        bool rect = obj.Transform?.Rect ?? false;
        if (obj.Id is int objectId)
            AddId(template, path, ids, objectId, new TemplateIdTarget(own, rect, null));
        // A second loop, so that the types of all the object's components are known before any id
        // is recorded. A component's target also carries its siblings and the transform kind,
        // which lets TemplateIdTarget.CanBe accept, say, a Transform field that refers to a
        // component's id.
        foreach (var component in obj.Components)
        {
            if (component.Id is int componentId)
                AddId(template, path, ids, componentId, new TemplateIdTarget(own, rect, types[component]));
        }
        foreach (var child in obj.Children)
            CollectIds(template, child, $"{path}/{child?.Name}", ids, types);
    }

    private static void AddId(string template, string path, Dictionary<int, TemplateIdTarget> ids, int id, TemplateIdTarget target)
    {
        // Objects and components of all roots share one set of ids, so an object with id 3 and a
        // component with id 3 clash even in different branches.
        if (!ids.TryAdd(id, target))
            throw new TemplateException($"Template '{template}', object '{path}': id {id} is used twice.");
    }

    private static PlannedObject Plan(string template, TemplateObjectData obj, string path,
        Dictionary<TemplateComponentData, Type> types, FieldValueCompiler values)
    {
        CheckTransform(template, path, obj.Transform);
        var components = new List<PlannedComponent>();
        foreach (var component in obj.Components)
        {
            // Can't miss: CollectIds stored a type for each component of the tree or threw.
            var type = types[component];
            var where = $"Template '{template}', object '{path}', component '{component.Type}'";
            components.Add(new PlannedComponent(type, component.Id, component.Enabled, where, PlanFields(component, type, where, values)));
        }
        var children = obj.Children.Select(c => Plan(template, c, $"{path}/{c.Name}", types, values)).ToArray();
        return new PlannedObject(obj, path, components, children);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = RootedMembers.Justification)]
    private static List<(ComponentField, ValueBinding)> PlanFields(TemplateComponentData component, Type type, string where, FieldValueCompiler values)
    {
        var fields = new List<(ComponentField, ValueBinding)>();
        // A component without fields is valid and gets an empty list.
        if (component.Fields is not { } json)
            return fields;
        if (json.ValueKind != JsonValueKind.Object)
            throw new TemplateException($"{where}: \"fields\" is an object of field names and values.");
        var info = ComponentRegistry.Describe(type);
        // Fields keep their JSON order, which is also the order TemplateBuilder sets them in; a
        // name given twice yields two entries, and the later one is applied last.
        foreach (var property in json.EnumerateObject())
        {
            var field = info.FindField(property.Name)
                ?? throw new TemplateException($"{where}: unknown field '{property.Name}'.");
            // The member's value type decides how the JSON is read, so a mismatch is reported here
            // with the field's name instead of during a build.
            fields.Add((field, values.Compile(property.Value, field.ValueType, $"{where}, field '{field.Name}'")));
        }
        return fields;
    }

    private static void CheckTransform(string template, string path, TemplateTransformData? transform)
    {
        if (transform is null)
            return;
        var where = $"Template '{template}', object '{path}', transform";
        // These lengths are what lets TemplateBuilder index the arrays without checks. A missing
        // array passes; a position of two numbers fails with "'position' has 3 numbers, not 2."
        Expect(transform.AnchorMin, 2, "anchorMin");
        Expect(transform.AnchorMax, 2, "anchorMax");
        Expect(transform.Pivot, 2, "pivot");
        Expect(transform.AnchoredPosition, 2, "anchoredPosition");
        Expect(transform.SizeDelta, 2, "sizeDelta");
        Expect(transform.Position, 3, "position");
        Expect(transform.Rotation, 3, "rotation");
        Expect(transform.Scale, 3, "scale");
        // Position, rotation and scale are left out because both kinds of transform accept them.
        bool rectOnly = transform.AnchorMin is not null || transform.AnchorMax is not null || transform.Pivot is not null
            || transform.AnchoredPosition is not null || transform.SizeDelta is not null;
        if (!transform.Rect && rectOnly)
            throw new TemplateException($"{where}: anchors, pivot and size belong to a rect transform (\"rect\": true).");

        void Expect(float[]? values, int count, string name)
        {
            if (values is not null && values.Length != count)
                throw new TemplateException($"{where}: '{name}' has {count} numbers, not {values.Length}.");
        }
    }
}
