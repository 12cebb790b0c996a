/*
 * Tests the Font glyph atlas and the metrics read from it. Glyphs are first requested with
 * RequestCharactersInTexture and then read with GetCharacterInfo, whose UVs the helpers turn back
 * into pixel rectangles of the current texture. The tests cover growth, packing, eviction at the
 * size limit, metrics, kerning and fallback to the built-in font. A CharacterInfo goes stale when
 * the texture is rebuilt, so it has to be fetched again afterwards.
 */
using System.Text;

namespace Velmora.Engine.Tests.Text;

public sealed class FontTests
{
    /// <summary>
    /// Far more glyphs than a 64 by 64 atlas can hold: at size 32 it has room for only about four
    /// full cells.
    /// </summary>
    private const string ManyGlyphs = "中文字体测试天地玄黄宇宙洪荒日月盈昃辰宿列张寒来暑往秋收冬藏闰余成岁律吕调阳云腾致雨露结为霜";

    [Fact]
    public void Growing_the_atlas_raises_TextureRebuilt_and_keeps_earlier_glyphs_drawable()
    {
        var font = new Font("Growing", face: null, fontSize: 32, atlasSize: 64, largestAtlasSize: 1024);
        font.RequestCharactersInTexture("A");
        Assert.True(font.GetCharacterInfo('A', out var before));
        // The pixels are copied before the growth, while the UVs in "before" still match the
        // texture size.
        var bitmap = GlyphPixels(font, before);
        int rebuilt = 0;
        // TextureRebuilt is a static event shared by all fonts, so the handler filters on this
        // font. The finally block removes it, or it would go on being called after the test ends.
        void Count(Font f)
        {
            if (f == font)
                rebuilt++;
        }
        Font.TextureRebuilt += Count;
        try
        {
            font.RequestCharactersInTexture(ManyGlyphs);
        }
        finally
        {
            Font.TextureRebuilt -= Count;
        }

        Assert.True(rebuilt > 0);
        Assert.True(font.Texture.Width * font.Texture.Height > 64 * 64);
        Assert.True(font.GetCharacterInfo('A', out var after));
        // UVs are fractions of the texture size, so even a glyph that kept its pixel position gets
        // new ones: pixel 32 is 0.5 of a width of 64 but 0.25 of 128.
        Assert.NotEqual(before.UvBottomRight, after.UvBottomRight);
        Assert.Equal(bitmap, GlyphPixels(font, after));
    }

    [Fact]
    public void Glyphs_in_the_atlas_never_overlap()
    {
        var font = new Font("Packed", face: null, fontSize: 24, atlasSize: 64, largestAtlasSize: 1024);
        font.RequestCharactersInTexture(ManyGlyphs + "AbgjQ|,._");
        var rects = new List<RectInt>();
        foreach (var rune in (ManyGlyphs + "AbgjQ|,._").EnumerateRunes())
        {
            Assert.True(font.GetCharacterInfo(rune, out var info));
            // All glyphs were requested before this loop, so each rectangle is computed against
            // the same final texture size.
            rects.Add(PixelRect(font, info));
        }
        for (int i = 0; i < rects.Count; i++)
        {
            for (int j = i + 1; j < rects.Count; j++)
            {
                var overlap = rects[i].Intersect(rects[j]);
                // Rectangles may share an edge; only an intersection with both width and height
                // counts as an overlap.
                Assert.True(overlap.Width == 0 || overlap.Height == 0, $"{rects[i]} overlaps {rects[j]}");
            }
        }
    }

    [Fact]
    public void A_full_atlas_at_its_largest_size_is_rebuilt_with_the_glyphs_asked_for()
    {
        // The largest size equals the starting size, so the atlas cannot grow. The second request
        // has to clear it and start again, which raises the event once and drops M.
        var font = new Font("Small", face: null, fontSize: 32, atlasSize: 64, largestAtlasSize: 64);
        font.RequestCharactersInTexture("MW");
        int rebuilt = 0;
        void Count(Font f) => rebuilt += f == font ? 1 : 0;
        Font.TextureRebuilt += Count;
        try
        {
            font.RequestCharactersInTexture("HKNX");
        }
        finally
        {
            Font.TextureRebuilt -= Count;
        }

        Assert.Equal(1, rebuilt);
        foreach (var c in "HKNX")
            Assert.True(font.GetCharacterInfo(c, out _), $"{c} is missing after the rebuild");
        Assert.False(font.GetCharacterInfo('M', out _));
    }

    [Fact]
    public void Glyph_metrics_place_ink_above_and_below_the_baseline()
    {
        var font = new Font("Metrics", fontSize: 40);
        font.RequestCharactersInTexture("Hg ");
        font.GetCharacterInfo('H', out var h);
        font.GetCharacterInfo('g', out var g);
        font.GetCharacterInfo(' ', out var space);

        // The baseline is at zero, so H should rest on it to within a pixel. Its top at 24 to 34
        // is 0.6 to 0.85 of the font size of 40.
        Assert.InRange(h.MinY, -1, 1);
        Assert.InRange(h.MaxY, 24, 34);
        Assert.True(g.MinY < -5, $"descender of g ends at {g.MinY}");
        Assert.Equal(0, space.GlyphWidth);
        Assert.True(space.Advance > 5);
        // Descent is subtracted because it is measured downwards from the baseline as a negative
        // number. The 0.01 absorbs floating-point rounding.
        Assert.True(font.GetLineHeight() > font.GetAscent() - font.GetDescent() - 0.01f);
    }

    [Fact]
    public void Kerning_pulls_a_V_towards_an_A()
    {
        var font = new Font("Kerning", fontSize: 40);
        font.RequestCharactersInTexture("AV");

        Assert.True(font.GetKerning(new Rune('A'), new Rune('V')) < 0);
    }

    [Fact]
    public void An_unknown_system_font_falls_back_to_the_built_in_font()
    {
        var font = Font.CreateDynamicFontFromOSFont("No Such Font Family 42", 20);
        Assert.Equal("No Such Font Family 42", font.Name);
        // The font keeps the name it was asked for, so the matching advance is what shows that the
        // built-in face is really in use.
        Assert.Equal(Advance(Font.Default, 'A', 20), Advance(font, 'A', 20));
        Assert.True(font.HasCharacter(new Rune('中')));
    }

    [SkippableFact]
    public void A_system_font_is_found_by_family_and_the_built_in_font_covers_what_it_lacks()
    {
        Skip.IfNot(File.Exists("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"), "DejaVu Sans is not installed.");
        var font = Font.CreateDynamicFontFromOSFont("DejaVu Sans", 20);

        // A different advance shows that the system face was loaded; a silent fallback would give
        // equal values.
        Assert.NotEqual(Advance(Font.Default, 'A', 20), Advance(font, 'A', 20));
        font.RequestCharactersInTexture("中");
        Assert.True(font.GetCharacterInfo('中', out var cjk));
        Assert.True(cjk.GlyphWidth > 10);
    }

    /// <summary>
    /// The glyph is requested at the same size it is read at, because glyph information belongs to
    /// a character and size together.
    /// </summary>
    private static float Advance(Font font, char c, int size)
    {
        font.RequestCharactersInTexture(c.ToString(), size);
        font.GetCharacterInfo(c, out var info, size);
        return info.Advance;
    }

    /// <summary>
    /// Rounding recovers whole pixels from the UV fractions; a cast alone would turn 12.9999 into
    /// 12. The size is the difference of two rounded corners, so neighbouring glyphs agree on a
    /// shared edge.
    /// </summary>
    private static RectInt PixelRect(Font font, CharacterInfo info)
    {
        int x = (int)MathF.Round(info.UvTopLeft.X * font.Texture.Width), y = (int)MathF.Round(info.UvTopLeft.Y * font.Texture.Height);
        return new RectInt(x, y, (int)MathF.Round(info.UvBottomRight.X * font.Texture.Width) - x, (int)MathF.Round(info.UvBottomRight.Y * font.Texture.Height) - y);
    }

    private static byte[] GlyphPixels(Font font, CharacterInfo info)
    {
        var rect = PixelRect(font, info);
        Assert.Equal((info.GlyphWidth, info.GlyphHeight), (rect.Width, rect.Height));
        var alpha = new byte[rect.Width * rect.Height];
        for (int y = 0; y < rect.Height; y++)
        {
            for (int x = 0; x < rect.Width; x++)
                alpha[y * rect.Width + x] = font.Texture.GetPixel(rect.X + x, rect.Y + y).A;
        }
        // Guards the callers' comparison: two blank bitmaps would be equal and prove nothing.
        Assert.Contains(alpha, a => a > 200);
        return alpha;
    }
}
