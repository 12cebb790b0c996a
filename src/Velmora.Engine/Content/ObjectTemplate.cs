namespace Velmora.Engine;

/// <summary>
/// A tree of objects and components with field values, made into live objects by
/// <see cref="SceneObject.Instantiate(ObjectTemplate, Transform?)"/>. The tree is checked against the
/// component types the first time it is used (or by <see cref="Check"/>) and the result kept.
/// </summary>
public sealed class ObjectTemplate : EngineObject
{
    private readonly TemplateObjectData _root;
    private IReadOnlyList<PlannedObject>? _plan;

    internal ObjectTemplate(string name, TemplateObjectData root, AssetStore? owner) : base(name)
    {
        _root = root;
        Owner = owner;
    }

    /// <summary>The name of the template's root object.</summary>
    public string RootName => _root.Name;

    /// <summary>Where the template came from; its assets are looked for there first.</summary>
    internal AssetStore? Owner { get; }

    /// <summary>Reads a template file; a fault in the JSON is an <see cref="InvalidDataException"/> naming the template.</summary>
    public static ObjectTemplate FromJson(string name, ReadOnlySpan<byte> json) => FromJson(name, json, null);

    internal static ObjectTemplate FromJson(string name, ReadOnlySpan<byte> json, AssetStore? owner)
    {
        var data = ContentJsonContext.Read(json, ContentJsonContext.Default.ObjectTemplateData, $"template '{name}'");
        return new ObjectTemplate(name, data.Root ?? throw new InvalidDataException($"template '{name}' has no root object"), owner);
    }

    /// <summary>Checks every component type, field and value; throws a <see cref="TemplateException"/> naming the first fault.</summary>
    public void Check() => _ = Plan;

    /// <summary>The assets the template's fields name (checking the template first).</summary>
    public IReadOnlyList<TemplateAssetReference> GetAssetReferences() => TemplatePlans.AssetReferences(Plan);

    internal IReadOnlyList<PlannedObject> Plan => _plan ??= TemplateCompiler.Compile(Name, [_root]);
}
