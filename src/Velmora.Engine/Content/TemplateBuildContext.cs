namespace Velmora.Engine;

/// <summary>State of one template instantiation: the objects and components made so far by id, and where assets come from.</summary>
internal sealed class TemplateBuildContext(string templateName, AssetStore? owner)
{
    public string TemplateName { get; } = templateName;

    /// <summary>The store the template came from; its assets are looked for first.</summary>
    public AssetStore? Owner { get; } = owner;

    public Dictionary<int, EngineObject> Ids { get; } = [];
}
