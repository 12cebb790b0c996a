namespace Velmora.Engine;

/// <summary>A sprite description ("*.sprite.json") for a sprite over a whole image.</summary>
internal sealed record SpriteData
{
    public float[]? Pivot { get; set; }

    /// <summary>Left, bottom, right, top.</summary>
    public float[]? Border { get; set; }

    public float PixelsPerUnit { get; set; } = 100f;
}
