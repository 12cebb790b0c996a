using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>One object of a template: its flags, transform, components and children.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record TemplateObjectData
{
    public string Name { get; set; } = "SceneObject";
    public bool Active { get; set; } = true;
    public int Layer { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Lets fields of the same template refer to this object.</summary>
    public int? Id { get; set; }

    public TemplateTransformData? Transform { get; set; }
    public IReadOnlyList<TemplateComponentData> Components { get; set; } = [];
    public IReadOnlyList<TemplateObjectData> Children { get; set; } = [];
}
