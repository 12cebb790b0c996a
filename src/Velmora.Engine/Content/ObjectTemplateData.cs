using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>An object template's JSON: {"name": ..., "root": &lt;object&gt;}.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record ObjectTemplateData
{
    public string? Name { get; set; }

    public TemplateObjectData? Root { get; set; }
}
