namespace Velmora.Engine;

/// <summary>A scene read from a scene template file: its root objects are made like an object template's.</summary>
public sealed class JsonSceneTemplate : SceneTemplate
{
    private readonly IReadOnlyList<TemplateObjectData> _roots;
    private readonly AssetStore? _owner;
    private IReadOnlyList<PlannedObject>? _plan;

    private JsonSceneTemplate(string name, IReadOnlyList<TemplateObjectData> roots, AssetStore? owner) : base(name)
    {
        _roots = roots;
        _owner = owner;
    }

    public static JsonSceneTemplate FromJson(string name, ReadOnlySpan<byte> json) => FromJson(name, json, null);

    internal static JsonSceneTemplate FromJson(string name, ReadOnlySpan<byte> json, AssetStore? owner)
    {
        var data = ContentJsonContext.Read(json, ContentJsonContext.Default.SceneTemplateData, $"scene '{name}'");
        return new JsonSceneTemplate(name, data.Roots, owner);
    }

    /// <summary>Checks every component type, field and value; throws a <see cref="TemplateException"/> naming the first fault.</summary>
    public void Check() => _ = Plan;

    /// <summary>The assets the template's fields name (checking the template first).</summary>
    public IReadOnlyList<TemplateAssetReference> GetAssetReferences() => TemplatePlans.AssetReferences(Plan);

    protected internal override void Build() => TemplateBuilder.Build(Name, Plan, _owner, parent: null, cloneRootNames: false);

    private IReadOnlyList<PlannedObject> Plan => _plan ??= TemplateCompiler.Compile(Name, _roots);
}
