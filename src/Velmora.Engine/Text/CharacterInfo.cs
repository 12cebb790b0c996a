using System.Numerics;

namespace Velmora.Engine;

/// <summary>
/// Where a glyph sits in its font's atlas and how it is placed: pixel metrics relative to the pen
/// position on the baseline (y up), and texture coordinates (origin at the atlas's top-left).
/// </summary>
public readonly record struct CharacterInfo(
    int Index,
    int Size,
    FontStyle Style,
    float Advance,
    int MinX,
    int MinY,
    int MaxX,
    int MaxY,
    Vector2 UvTopLeft,
    Vector2 UvBottomRight)
{
    public int GlyphWidth => MaxX - MinX;

    public int GlyphHeight => MaxY - MinY;
}
