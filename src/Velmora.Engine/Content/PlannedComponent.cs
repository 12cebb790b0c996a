namespace Velmora.Engine;

/// <summary>A template component with its type found and its field values compiled.</summary>
internal sealed record PlannedComponent(
    Type Type,
    int? Id,
    bool Enabled,
    string Where,
    IReadOnlyList<(ComponentField Field, ValueBinding Value)> Fields);
