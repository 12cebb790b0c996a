namespace Velmora.Engine;

/// <summary>An atlas description ("*.atlas.json"): the named rectangles of its texture.</summary>
internal sealed record SpriteAtlasData
{
    public IReadOnlyList<AtlasSpriteData> Sprites { get; set; } = [];

    public float PixelsPerUnit { get; set; } = 100f;
}
