/*
 * Checks the quads TextGenerator produces: where they lie, how lines wrap or are cut off, and
 * which colour each glyph gets. Most tests build settings with Settings, generate through Layout
 * or a generator of their own, and reduce the vertices with Bounds, QuadColors or Lines. The
 * helpers rely on four consecutive vertices for each visible glyph and none for whitespace, which
 * lets VisibleCount predict the number of quads.
 */
using System.Numerics;

namespace Velmora.Engine.Tests.Text;

public sealed class TextGeneratorTests
{
    private static readonly Rect Box = new(0, 0, 200, 100);
    private static readonly Color32 White = new(255, 255, 255);

    public static TheoryData<TextAnchor> Anchors => new(Enum.GetValues<TextAnchor>());

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor anchor)
    {
        var generator = new TextGenerator();
        var settings = Settings(20, Box, anchor);
        float width = generator.GetPreferredWidth("Hi", settings);
        float height = generator.GetPreferredHeight("Hi", settings);
        // Upper-left text serves as the origin; the other anchors are checked as offsets from it,
        // so side bearings cancel out.
        var reference = Bounds(Layout("Hi", Settings(20, Box, TextAnchor.UpperLeft)));

        var bounds = Bounds(Layout("Hi", settings));

        // The anchor values run row by row, three to a row. Value 5 gives column 2 and row 1, so
        // fx is 1 and fy is 0.5; the integer division has to happen before the multiplication.
        float fx = (int)anchor % 3 * 0.5f, fy = (int)anchor / 3 * 0.5f;
        Assert.Equal(reference.X + (Box.Width - width) * fx, bounds.X, 0.5f + 0.5f);
        // Y points up, so a lower anchor subtracts the free height. The tolerance of one unit
        // allows for positions being rounded.
        Assert.Equal(reference.Y - (Box.Height - height) * fy, bounds.Y, 0.5f + 0.5f);
        Assert.True(reference.X < 3 && reference.YMax <= Box.YMax, $"upper-left text at {reference}");
    }

    /// <summary>
    /// The three texts need different breaks: between words, inside a single word wider than the
    /// line, and between ideographs with no spaces at all.
    /// </summary>
    [Theory]
    [InlineData("The quick brown fox jumps over the lazy dog", 100)]
    [InlineData("Supercalifragilisticexpialidocious", 60)]
    [InlineData("天地玄黄宇宙洪荒日月盈昃", 50)]
    public void Wrapped_lines_stay_inside_the_width(string text, float width)
    {
        var generator = new TextGenerator();
        var settings = Settings(16, new Rect(0, 0, width, 1000), TextAnchor.UpperLeft);

        generator.Populate(text, settings);

        Assert.True(generator.LineCount > 1);
        foreach (var v in generator.Vertices)
            Assert.InRange(v.Position.X, -1f, width + 1f);
        // Wrapping must not lose or repeat a glyph, so the quad count has to match the
        // non-whitespace characters.
        Assert.Equal(VisibleCount(text), generator.VertexCount / 4);
    }

    [Fact]
    public void Wrapping_breaks_between_words()
    {
        var generator = new TextGenerator();
        var settings = Settings(16, new Rect(0, 0, 200, 1000), TextAnchor.UpperLeft);
        float oneWord = generator.GetPreferredWidth("alpha", settings);
        // The box is just wide enough for "alpha beta", with 2 units to spare, so "gamma" must
        // move to the second line.
        settings.Extents = new Rect(0, 0, generator.GetPreferredWidth("alpha beta", settings) + 2, 1000);

        generator.Populate("alpha beta gamma", settings);

        Assert.Equal(2, generator.LineCount);
        var lines = Lines(generator);
        // The space draws no quad, so the first line holds 5 + 4 = 9 glyphs.
        Assert.Equal(9, lines[0].Count);
        Assert.Equal(5, lines[1].Count);
        Assert.True(oneWord > 0);
    }

    [Fact]
    public void Truncate_drops_lines_below_the_rectangle_and_overflow_keeps_them()
    {
        var generator = new TextGenerator();
        var font = Font.Default;
        // Two lines need one line step plus the ascent-to-descent height of a single line, not two
        // full steps. The extra unit keeps rounding from dropping the second line.
        float twoLines = (font.GetLineHeight(16) + font.GetAscent(16) - font.GetDescent(16)) + 1;
        var settings = Settings(16, new Rect(0, 0, 300, twoLines), TextAnchor.UpperLeft);

        generator.Populate("one\ntwo\nthree", settings);
        Assert.Equal(2, generator.LineCount);

        settings.VerticalOverflow = VerticalWrapMode.Overflow;
        generator.Populate("one\ntwo\nthree", settings);
        Assert.Equal(3, generator.LineCount);
    }

    /// <summary>
    /// Expected colours are RRGGBBAA in hex, one for each glyph. A six-digit tag gets alpha ff, an
    /// eight-digit one brings its own, and closing an inner tag restores the outer colour, as in
    /// red, green, red.
    /// </summary>
    public static TheoryData<string, string[]> Markup => new()
    {
        { "a<color=#ff0000>b</color>c", ["ffffffff", "ff0000ff", "ffffffff"] },
        { "<color=#00FF0080>x</color>", ["00ff0080"] },
        { "<color=#ff0000>a<color=#00ff00>b</color>c</color>", ["ff0000ff", "00ff00ff", "ff0000ff"] },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Colour_tags_colour_the_glyphs_between_them(string text, string[] colors)
    {
        var quads = Layout(text, Settings(16, Box, TextAnchor.UpperLeft));

        Assert.Equal(colors, QuadColors(quads));
    }

    /// <summary>
    /// The cases are an opener alone, a closer alone, a colour with four digits, and two openers
    /// with no closer.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>a")]
    [InlineData("a</color>")]
    [InlineData("<color=#ff00>a</color>")]
    [InlineData("<color=#ff0000>x<color=#00ff00>")]
    public void Unpaired_or_malformed_tags_are_drawn_as_text(string text)
    {
        // Overflow keeps everything on one line. Wrapped, the long literal tags could run past the
        // bottom of the box and be truncated, which would spoil the count.
        var quads = Layout(text, Settings(16, Box, TextAnchor.UpperLeft) with { HorizontalOverflow = HorizontalWrapMode.Overflow });

        Assert.Equal(VisibleCount(text), quads.Length / 4);
        Assert.All(QuadColors(quads), c => Assert.Equal("ffffffff", c));
    }

    [Fact]
    public void An_unpaired_opener_outside_a_pair_stays_text_while_the_pair_colours()
    {
        var quads = Layout("<color=#ff0000>a<color=#00ff00>b</color>", Settings(16, Box, TextAnchor.UpperLeft) with { HorizontalOverflow = HorizontalWrapMode.Overflow });

        var colors = QuadColors(quads);
        // The closer pairs with the nearest opener, so the first tag stays literal: its 15
        // characters and the "a" make 16 white quads, and the green "b" is the seventeenth.
        Assert.Equal(VisibleCount("<color=#ff0000>a") + 1, colors.Count);
        Assert.Equal("00ff00ff", colors[^1]);
        Assert.All(colors.Take(colors.Count - 1), c => Assert.Equal("ffffffff", c));
    }

    [Fact]
    public void Without_rich_text_tags_are_drawn()
    {
        var settings = Settings(16, Box, TextAnchor.UpperLeft) with { RichText = false, HorizontalOverflow = HorizontalWrapMode.Overflow };

        // The pair is well formed, so only the RichText switch keeps it literal: 15 + 1 + 8 = 24
        // quads.
        Assert.Equal(VisibleCount("<color=#ff0000>a</color>"), Layout("<color=#ff0000>a</color>", settings).Length / 4);
    }

    [Fact]
    public void Preferred_width_is_the_widest_line_and_ignores_tags()
    {
        var generator = new TextGenerator();
        var settings = Settings(16, Box, TextAnchor.UpperLeft);

        // The widest line comes second and carries a tag, so measuring only the first line or
        // counting tag characters would both fail. The final 3 is the number of decimal places
        // compared.
        Assert.Equal(generator.GetPreferredWidth("abcd", settings), generator.GetPreferredWidth("ab\n<color=#123456>abcd</color>", settings), 3);
        Assert.True(generator.GetPreferredWidth("abcd", settings) > generator.GetPreferredWidth("ab", settings));
    }

    [Fact]
    public void A_scale_factor_renders_finer_glyphs_at_the_same_layout_size()
    {
        var plain = Bounds(Layout("Hello", Settings(16, Box, TextAnchor.MiddleCenter)));
        var scaled = Bounds(Layout("Hello", Settings(16, Box, TextAnchor.MiddleCenter) with { ScaleFactor = 2f }));

        // Glyphs rendered at twice the resolution round differently, so the sizes match only
        // approximately. Centred text should keep its centre whatever the scale.
        Assert.Equal(plain.Width, scaled.Width, 1.5f);
        Assert.Equal(plain.Center.X, scaled.Center.X, 1f);
        Assert.Equal(plain.Center.Y, scaled.Center.Y, 1f);
    }

    private static TextGenerationSettings Settings(int size, Rect box, TextAnchor anchor) => new(Font.Default, size, box)
    {
        Alignment = anchor,
        Color = Color.White,
    };

    /// <summary>
    /// Uses a new generator for each call and returns a copy of the vertices, so two layouts can be
    /// compared without sharing state.
    /// </summary>
    private static UIVertex[] Layout(string text, TextGenerationSettings settings)
    {
        var generator = new TextGenerator();
        generator.Populate(text, settings);
        return generator.Vertices.ToArray();
    }

    private static Rect Bounds(UIVertex[] vertices)
    {
        // The extremes are inverted so that the first vertex sets both corners. With no vertices
        // they stay inverted, so callers must pass text that draws something.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private static List<string> QuadColors(UIVertex[] vertices)
    {
        var colors = new List<string>();
        // Reads only the first vertex of each quad, taking the glyph to have a single colour.
        for (int i = 0; i < vertices.Length; i += 4)
        {
            var c = vertices[i].Color;
            colors.Add($"{c.R:x2}{c.G:x2}{c.B:x2}{c.A:x2}");
        }
        return colors;
    }

    /// <summary>Quads grouped into lines, top line first: a new line starts where the glyph centres drop by a line.</summary>
    private static List<List<UIVertex>> Lines(TextGenerator generator)
    {
        var vertices = generator.Vertices.ToArray();
        var quads = new List<UIVertex>();
        // Each quad is reduced to its first vertex, with Y moved to the middle between opposite
        // corners 0 and 2. Centres vary less within a line than top edges do.
        for (int i = 0; i < vertices.Length; i += 4)
            quads.Add(vertices[i] with { Position = vertices[i].Position with { Y = (vertices[i].Position.Y + vertices[i + 2].Position.Y) / 2 } });
        var lines = new List<List<UIVertex>>();
        foreach (var quad in quads)
        {
            // Compares with the first quad of the current line. A drop of more than 10 units means
            // a new line at size 16, while tall and low letters on one line stay closer together.
            if (lines.Count == 0 || lines[^1][0].Position.Y - quad.Position.Y > 10)
                lines.Add([]);
            lines[^1].Add(quad);
        }
        return lines;
    }

    /// <summary>
    /// Counts UTF-16 units, so it equals the glyph count only for text without surrogate pairs.
    /// </summary>
    private static int VisibleCount(string text) => text.Count(c => !char.IsWhiteSpace(c));
}
