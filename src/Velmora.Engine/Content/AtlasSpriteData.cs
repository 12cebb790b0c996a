namespace Velmora.Engine;

/// <summary>One sprite of an atlas description; x and y are the top-left pixel of its rectangle.</summary>
internal sealed record AtlasSpriteData
{
    public string Name { get; set; } = string.Empty;
    public float X { get; set; }
    public float Y { get; set; }
    public float W { get; set; }
    public float H { get; set; }
    public float[]? Pivot { get; set; }

    /// <summary>Left, bottom, right, top.</summary>
    public float[]? Border { get; set; }
}
