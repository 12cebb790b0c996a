using System.Text.Json.Serialization;

namespace Velmora.Engine;

/// <summary>A template object's transform: a rect transform's anchors and size, or a position; rotation and scale for both.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
internal sealed record TemplateTransformData
{
    public bool Rect { get; set; }
    public float[]? AnchorMin { get; set; }
    public float[]? AnchorMax { get; set; }
    public float[]? Pivot { get; set; }
    public float[]? AnchoredPosition { get; set; }
    public float[]? SizeDelta { get; set; }
    public float[]? Position { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public float[]? Rotation { get; set; }

    public float[]? Scale { get; set; }
}
