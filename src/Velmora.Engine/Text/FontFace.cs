using StbTrueTypeSharp;

namespace Velmora.Engine;

/// <summary>
/// One font file's outlines (TrueType or CFF-flavoured OpenType) read by stb_truetype. Units are the
/// font's own until scaled by <see cref="ScaleFor"/>; y grows upwards from the baseline.
/// </summary>
internal sealed unsafe class FontFace
{
    private readonly StbTrueType.stbtt_fontinfo _info;

    private FontFace(string name, StbTrueType.stbtt_fontinfo info)
    {
        Name = name;
        _info = info;
        int ascent, descent, lineGap;
        StbTrueType.stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
    }

    public string Name { get; }

    /// <summary>Font units above the baseline.</summary>
    public int Ascent { get; }

    /// <summary>Font units below the baseline (negative).</summary>
    public int Descent { get; }

    public int LineGap { get; }

    /// <summary>Reads face <paramref name="index"/> of a font file or collection; none when the data is no font stb can read.</summary>
    public static FontFace? TryLoad(byte[] data, string name, int index = 0)
    {
        int offset;
        fixed (byte* p = data)
            offset = data.Length < 12 ? -1 : StbTrueType.stbtt_GetFontOffsetForIndex(p, index);
        if (offset < 0)
            return null;
        var info = StbTrueType.CreateFont(data, offset);
        return info is null ? null : new FontFace(name, info);
    }

    /// <summary>The glyph of a code point; 0 (the missing glyph) when the face lacks it.</summary>
    public int FindGlyph(int codepoint) => StbTrueType.stbtt_FindGlyphIndex(_info, codepoint);

    /// <summary>Scale from font units to pixels for an em of <paramref name="pixelSize"/> pixels.</summary>
    public float ScaleFor(int pixelSize) => StbTrueType.stbtt_ScaleForMappingEmToPixels(_info, pixelSize);

    public int AdvanceOf(int glyph)
    {
        int advance, leftBearing;
        StbTrueType.stbtt_GetGlyphHMetrics(_info, glyph, &advance, &leftBearing);
        return advance;
    }

    public int Kerning(int leftGlyph, int rightGlyph) => StbTrueType.stbtt_GetGlyphKernAdvance(_info, leftGlyph, rightGlyph);

    /// <summary>The glyph's pixel box at that scale, y down from the baseline (stb's orientation).</summary>
    public void GetBitmapBox(int glyph, float scale, out int x0, out int y0, out int x1, out int y1)
    {
        int ax0, ay0, ax1, ay1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &ax0, &ay0, &ax1, &ay1);
        x0 = ax0;
        y0 = ay0;
        x1 = ax1;
        y1 = ay1;
    }

    /// <summary>Renders the glyph's coverage into a buffer of width × height bytes, rows from the top.</summary>
    public void Render(int glyph, float scale, Span<byte> coverage, int width, int height)
    {
        fixed (byte* p = coverage)
            StbTrueType.stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
    }
}
