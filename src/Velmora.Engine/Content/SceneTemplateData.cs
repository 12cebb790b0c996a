using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>A scene template's JSON: {"name": ..., "roots": [&lt;object&gt;, ...]}.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record SceneTemplateData
{
    public string? Name { get; set; }

    public IReadOnlyList<TemplateObjectData> Roots { get; set; } = [];
}
