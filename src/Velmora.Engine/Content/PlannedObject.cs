namespace Velmora.Engine;

/// <summary>A template object checked against the component types, ready to be made any number of times.</summary>
internal sealed record PlannedObject(
    TemplateObjectData Data,
    string Path,
    IReadOnlyList<PlannedComponent> Components,
    IReadOnlyList<PlannedObject> Children)
{
    public bool Rect => Data.Transform?.Rect ?? false;
}
