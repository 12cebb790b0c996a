/*
 * Turns a string and its settings into textured quads in stages that share reused arrays. Shape
 * fills _glyphs with pen positions, BreakLines cuts that run into _lines through AddLine, and
 * Populate aligns the lines and has AddQuad write the vertices. The two measuring methods run the
 * same first two stages and stop there, so they replace the glyphs and lines but leave Vertices as
 * it was. Layout is done in scaled pixels, and only results are divided back to local units.
 * Because of the shared arrays, calls on one instance must not overlap.
 */
using System.Numerics;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// Lays text out in a rectangle: lines broken at newlines and, when wrapping, between words or CJK
/// characters; lines aligned by the anchor; colour tags applied. The result is one quad (4 vertices,
/// top-left, top-right, bottom-right, bottom-left) per visible glyph, in local units. Buffers are reused.
/// </summary>
public sealed class TextGenerator
{
    // shear of synthetic italics: horizontal shift per unit of height above the baseline
    private const float ItalicSlant = 0.2f;
    private readonly RichTextParser _markup = new();
    private UIVertex[] _vertices = new UIVertex[64];
    private Glyph[] _glyphs = new Glyph[16];
    private Line[] _lines = new Line[4];
    private int _glyphCount;
    /// <summary>
    /// Lines cut by the last BreakLines, measuring calls included; LineCount is what Populate kept
    /// after truncation.
    /// </summary>
    private int _lineCount;
    private int _vertexCount;

    /// <summary>
    /// A view of the reused array: read it before the next Populate, which overwrites the array or
    /// replaces it with a larger one.
    /// </summary>
    public ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public int VertexCount => _vertexCount;

    /// <summary>Lines drawn by the last <see cref="Populate"/>.</summary>
    public int LineCount { get; private set; }

    /// <summary>Lays the text out; <see cref="Vertices"/> then holds its quads.</summary>
    public void Populate(string text, in TextGenerationSettings settings)
    {
        // Cleared before the early return, so a missing font or empty text leaves no quads from
        // the previous call.
        _vertexCount = 0;
        LineCount = 0;
        if (settings.Font is null || string.IsNullOrEmpty(text))
            return;
        var font = settings.Font;
        float scale = settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;
        int pixels = PixelSize(settings);
        Shape(text, settings, pixels);
        // An infinite width never overflows, so only newlines break lines then.
        BreakLines(settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.Extents.Width * scale : float.PositiveInfinity);
        float ascent = font.GetAscent(pixels), descent = font.GetDescent(pixels);
        float lineHeight = font.GetLineHeight(pixels) * settings.LineSpacing;
        float boxHeight = settings.Extents.Height * scale;
        int lines = _lineCount;
        if (settings.VerticalOverflow == VerticalWrapMode.Truncate)
        {
            // Drops lines from the end until the block fits. With line height 20, ascent 16 and
            // descent -4, three lines need 2 * 20 + 20 = 60; in a box of 50 one is dropped,
            // leaving 40. Even the first line goes if it is too tall.
            while (lines > 0 && (lines - 1) * lineHeight + ascent - descent > boxHeight + 0.01f)
                lines--;
        }
        LineCount = lines;
        if (lines == 0)
            return;
        float blockHeight = (lines - 1) * lineHeight + ascent - descent;
        // The anchor's number is read as a 3 by 3 grid: the remainder is the column, the quotient
        // the row. Value 5 gives column 2, so alignX 1, and row 1, so alignY 0.5.
        float alignX = (int)settings.Alignment % 3 * 0.5f, alignY = (int)settings.Alignment / 3 * 0.5f;
        var box = settings.Extents;
        // Y grows upwards, so the free height is taken off the top edge: box 100, block 40 and
        // alignY 0.5 start 30 below it. A block taller than the box makes this negative and spills
        // over the top as well.
        float top = box.YMax * scale - (boxHeight - blockHeight) * alignY;
        float alpha = settings.Color.A;
        bool italic = settings.FontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        for (int l = 0; l < lines; l++)
        {
            ref var line = ref _lines[l];
            // Each baseline is rounded from the unrounded top, so rounding errors do not add up
            // from line to line.
            float baseline = MathF.Round(top - ascent - l * lineHeight);
            float left = MathF.Round(box.X * scale + (box.Width * scale - line.Width) * alignX);
            for (int g = line.Start; g < line.End; g++)
            {
                ref var glyph = ref _glyphs[g];
                // Glyphs without an image, such as spaces, have already moved the pen in Shape and
                // need no quad.
                if (glyph.Info.GlyphWidth <= 0 || glyph.Info.GlyphHeight <= 0)
                    continue;
                var color = glyph.Color;
                // Shape gives untagged glyphs alpha 255, so the settings' alpha is applied once,
                // here, and also fades tagged colours: 255 at 0.5 becomes 128.
                color = color with { A = (byte)MathF.Round(color.A * alpha) };
                float x = left + MathF.Round(glyph.X - line.Offset);
                AddQuad(glyph.Info, x, baseline, scale, color, italic);
            }
        }
    }

    /// <summary>Width of the widest line when nothing wraps, local units.</summary>
    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        if (settings.Font is null || string.IsNullOrEmpty(text))
            return 0;
        Shape(text, settings, PixelSize(settings));
        BreakLines(float.PositiveInfinity);
        float widest = 0;
        for (int l = 0; l < _lineCount; l++)
            widest = MathF.Max(widest, _lines[l].Width);
        // Lines were measured in scaled pixels; dividing by the scale returns local units.
        return widest / Scale(settings);
    }

    /// <summary>Height of every line when wrapping at the rectangle's width (as the settings wrap), local units.</summary>
    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        if (settings.Font is null || string.IsNullOrEmpty(text))
            return 0;
        int pixels = PixelSize(settings);
        float scale = Scale(settings);
        Shape(text, settings, pixels);
        BreakLines(settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.Extents.Width * scale : float.PositiveInfinity);
        var font = settings.Font;
        // The first line counts as ascent minus descent and each further one adds a spaced line
        // height. Truncation is not applied, so the result can exceed the rectangle.
        float height = (_lineCount - 1) * font.GetLineHeight(pixels) * settings.LineSpacing + font.GetAscent(pixels) - font.GetDescent(pixels);
        return height / scale;
    }

    private static float Scale(in TextGenerationSettings settings) => settings.ScaleFactor > 0 ? settings.ScaleFactor : 1f;

    /// <summary>
    /// Glyphs are requested at their scaled size: font size 14 at scale 1.5 gives 21 pixels. The
    /// result is at least 1.
    /// </summary>
    private static int PixelSize(in TextGenerationSettings settings) =>
        Math.Max(1, (int)MathF.Round(settings.FontSize * Scale(settings)));

    /// <summary>Turns the text into positioned glyphs on one endless line, colour tags applied.</summary>
    private void Shape(string text, in TextGenerationSettings settings, int pixels)
    {
        var font = settings.Font;
        // The whole string is requested before the loop reads any character's info.
        font.RequestCharactersInTexture(text, pixels, settings.FontStyle);
        if (settings.RichText)
            _markup.Parse(text);
        var tags = settings.RichText ? _markup.Tags : [];
        var baseColor = settings.Color.ToColor32() with { A = 255 };
        Span<Color32> colorStack = stackalloc Color32[16];
        int depth = 0, nextTag = 0;
        _glyphCount = 0;
        float penX = 0;
        var previous = default(Rune);
        bool hasPrevious = false;
        for (int i = 0; i < text.Length;)
        {
            // Tags are matched by a single forward index, so they must come in ascending order of
            // Start. Their characters are skipped and produce no glyph.
            if (nextTag < tags.Count && tags[nextTag].Start == i)
            {
                var tag = tags[nextTag++];
                if (tag.Closing)
                    depth = Math.Max(0, depth - 1);
                else if (depth < colorStack.Length)
                    colorStack[depth++] = tag.Color;
                i += tag.Length;
                continue;
            }
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            i += used;
            // Dropped without a glyph, so "\r\n" makes one line break.
            if (rune.Value == '\r')
                continue;
            // Kerning belongs to a pair, so the first glyph after a newline gets none.
            if (hasPrevious && rune.Value != '\n')
                penX += font.GetKerning(previous, rune, pixels, settings.FontStyle);
            font.GetCharacterInfo(rune, out var info, pixels, settings.FontStyle);
            EnsureGlyphs(_glyphCount + 1);
            _glyphs[_glyphCount++] = new Glyph
            {
                Rune = rune,
                Info = info,
                X = penX,
                Color = depth > 0 ? colorStack[depth - 1] : baseColor,
            };
            if (rune.Value == '\n')
            {
                // The newline keeps its own glyph for BreakLines to find, and the pen restarts at
                // 0 for the text after it.
                penX = 0;
                hasPrevious = false;
                continue;
            }
            penX += info.Advance;
            previous = rune;
            hasPrevious = true;
        }
    }

    /// <summary>Splits the shaped glyphs into lines no wider than <paramref name="maxWidth"/> pixels.</summary>
    private void BreakLines(float maxWidth)
    {
        _lineCount = 0;
        int start = 0;
        // The bound is inclusive so that text ending in a newline gets a last, empty line: "a\n"
        // yields two lines.
        while (start <= _glyphCount)
        {
            int end = start, lastBreak = -1;
            float offset = start < _glyphCount ? _glyphs[start].X : 0;
            bool newline = false;
            while (end < _glyphCount)
            {
                ref var g = ref _glyphs[end];
                if (g.Rune.Value == '\n')
                {
                    newline = true;
                    break;
                }
                float right = g.X - offset + Math.Max(g.Info.MaxX, 0);
                // Requiring end > start leaves at least one glyph on each wrapped line, so the
                // loop advances even at width 0. Spaces may hang past the edge. With 10-pixel
                // glyphs and width 50, "abc def" overflows at "e" (right edge 60) and goes back to
                // the break before "d".
                if (right > maxWidth + 0.01f && end > start && !IsSpace(g.Rune))
                {
                    // With no break opportunity on the line, end stays at the overflowing glyph
                    // and the word is split there.
                    if (lastBreak > start)
                        end = lastBreak;
                    break;
                }
                end++;
                // A line may break after a space, and on either side of a CJK character.
                if (IsSpace(g.Rune) || IsCjk(g.Rune) || (end < _glyphCount && IsCjk(_glyphs[end].Rune)))
                    lastBreak = end;
            }
            AddLine(start, end, offset);
            if (newline)
                start = end + 1;
            else if (end >= _glyphCount)
                break;
            else
            {
                // a wrapped line does not start with the spaces it broke at
                start = end;
                while (start < _glyphCount && IsSpace(_glyphs[start].Rune))
                    start++;
            }
        }
    }

    private void AddLine(int start, int end, float offset)
    {
        // Trailing spaces stay in the line's range but not in its width, so they do not shift
        // centred or right-aligned text.
        int visibleEnd = end;
        while (visibleEnd > start && IsSpace(_glyphs[visibleEnd - 1].Rune))
            visibleEnd--;
        float width = 0;
        if (visibleEnd > start)
        {
            ref var last = ref _glyphs[visibleEnd - 1];
            // The larger of advance and right edge is used, so a last glyph reaching past its
            // advance still counts in full.
            width = last.X - offset + MathF.Max(last.Info.Advance, last.Info.MaxX);
        }
        if (_lineCount == _lines.Length)
            Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Offset = offset, Width = width };
    }

    private void AddQuad(in CharacterInfo info, float x, float baseline, float scale, Color32 color, bool italic)
    {
        // One doubling is enough, since the array starts at 64 and a quad adds only 4.
        if (_vertexCount + 4 > _vertices.Length)
            Array.Resize(ref _vertices, _vertices.Length * 2);
        float inv = 1f / scale;
        float x0 = (x + info.MinX) * inv, x1 = (x + info.MaxX) * inv;
        float y0 = (baseline + info.MinY) * inv, y1 = (baseline + info.MaxY) * inv;
        // The shear pivots on the baseline: at scale 1 a top 10 above moves 2 right, and a bottom
        // 5 below moves 1 left.
        float slantTop = italic ? info.MaxY * ItalicSlant * inv : 0, slantBottom = italic ? info.MinY * ItalicSlant * inv : 0;
        var uv0 = info.UvTopLeft;
        var uv1 = info.UvBottomRight;
        _vertices[_vertexCount++] = new UIVertex(new Vector3(x0 + slantTop, y1, 0), color, uv0);
        _vertices[_vertexCount++] = new UIVertex(new Vector3(x1 + slantTop, y1, 0), color, new Vector2(uv1.X, uv0.Y));
        _vertices[_vertexCount++] = new UIVertex(new Vector3(x1 + slantBottom, y0, 0), color, uv1);
        _vertices[_vertexCount++] = new UIVertex(new Vector3(x0 + slantBottom, y0, 0), color, new Vector2(uv0.X, uv1.Y));
    }

    private void EnsureGlyphs(int count)
    {
        if (count > _glyphs.Length)
            Array.Resize(ref _glyphs, Math.Max(count, _glyphs.Length * 2));
    }

    /// <summary>
    /// Newline is left out because BreakLines handles it separately.
    /// </summary>
    private static bool IsSpace(Rune r) => r.Value is ' ' or '\t' or 0x3000;

    private static bool IsCjk(Rune r) => r.Value is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    private struct Glyph
    {
        public Rune Rune;
        public CharacterInfo Info;
        // pen position on the unbroken line, pixels
        public float X;
        public Color32 Color;
    }

    private struct Line
    {
        public int Start;
        /// <summary>
        /// Exclusive; the newline that ended the line lies outside it.
        /// </summary>
        public int End;
        // pen position of the line's first glyph on the unbroken line
        public float Offset;
        public float Width;
    }
}
