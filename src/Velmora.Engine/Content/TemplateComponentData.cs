using System.Text.Json;
using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>One component of a template object: its type name and field values (kept as JSON until compiled against the type).</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record TemplateComponentData
{
    public string Type { get; set; } = string.Empty;
    public int? Id { get; set; }
    public bool Enabled { get; set; } = true;
    public JsonElement? Fields { get; set; }
}
