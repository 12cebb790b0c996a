/*
 * Feeds logical-order strings to ArabicShaper.Shape and compares the result with the exact code
 * points expected in display order. The theories cover letter joining, diacritics, numbers and
 * mixed-direction lines; the facts cover colour tags, text that needs no shaping, and font
 * coverage. Shape is called statically and its result checked directly, so only the test that
 * reads the log needs a TestPlayer.
 */
using Velmora.Engine.Tests.Infrastructure;

namespace Velmora.Engine.Tests.Text;

public sealed class ArabicShaperTests
{
    // Expected results are in display order (left to right), written as presentation-form code points.
    public static TheoryData<string, string, string> Words => new()
    {
        { "isolated beh", "\u0628", "\uFE8F" },
        { "initial and final beh", "\u0628\u0628", "\uFE90\uFE91" },
        { "medial beh", "\u0628\u0628\u0628", "\uFE90\uFE92\uFE91" },
        { "beh after dal stays isolated", "\u062F\u0628", "\uFE8F\uFEA9" },
        { "dal after beh is final", "\u0628\u062F", "\uFEAA\uFE91" },
        { "hamza joins nothing", "\u0621\u0627", "\uFE8D\uFE80" },
        { "marhaba", "\u0645\u0631\u062D\u0628\u0627", "\uFE8E\uFE92\uFEA3\uFEAE\uFEE3" },
        { "isolated lam-alef", "\u0644\u0627", "\uFEFB" },
        { "final lam-alef", "\u0633\u0644\u0627", "\uFEFC\uFEB3" },
        { "salam: the letter after lam-alef starts again", "\u0633\u0644\u0627\u0645", "\uFEE1\uFEFC\uFEB3" },
        { "lam with hamza-alef", "\u0644\u0623", "\uFEF7" },
        { "lam with madda-alef after beh", "\u0628\u0644\u0622", "\uFEF6\uFE91" },
        { "lam with hamza-below alef", "\u0644\u0625", "\uFEF9" },
        { "yeh medial and final", "\u0628\u064A\u062A", "\uFE96\uFEF4\uFE91" },
        { "farsi peh initial", "\u067E\u0627", "\uFE8E\uFB58" },
    };

    [Theory]
    [MemberData(nameof(Words))]
    public void Letters_take_the_form_of_their_place_in_the_word(string because, string logical, string display)
    {
        // The output is reversed, so the first letter's form comes last. In "marhaba" the reh
        // joins only to the letter before it, so it takes its final form FEAE and the hah after it
        // starts afresh as initial FEA3. A lam followed by an alef collapses into one code point,
        // which makes the output shorter than the input.
        Assert.Equal(display, ArabicShaper.Shape(logical));
        // The label plays no part in shaping; it only identifies the case in the test results.
        Assert.NotEmpty(because);
    }

    [Theory]
    [InlineData(false, "\uFE90\uFE91")]
    [InlineData(true, "\uFE90\uFE91\u064E")]
    public void Diacritics_are_dropped_or_kept_on_their_letter_without_breaking_the_join(bool showTashkeel, string display)
    {
        // The input is beh, fatha, beh. The mark stands between two letters that must still join,
        // so they become initial FE91 and final FE90 in both cases. When kept, the mark still
        // follows its own letter in the string, although the letters themselves are reversed.
        Assert.Equal(display, ArabicShaper.Shape("\u0628\u064E\u0628", showTashkeel));
    }

    [Theory]
    [InlineData("\u0628 12", false, "12 \uFE8F")]
    [InlineData("\u0628 12", true, "\u0661\u0662 \uFE8F")]
    [InlineData("\u0628 1,500", false, "1,500 \uFE8F")]
    [InlineData("\u0628 50%", false, "50% \uFE8F")]
    public void Numbers_read_left_to_right_inside_right_to_left_text(string logical, bool hinduNumbers, string display)
    {
        // A number moves to the left of the letter as a unit: beh followed by 12 gives "12" and
        // then beh, never "21". The comma and the percent sign have to travel with their digits.
        Assert.Equal(display, ArabicShaper.Shape(logical, useHinduNumbers: hinduNumbers));
    }

    [Theory]
    [InlineData("\u0645\u0631\u062D\u0628\u0627 Velmora", "Velmora \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")]
    [InlineData("Velmora \u0628\u0628 ok", "Velmora \uFE90\uFE91 ok")]
    [InlineData("(\u0628)", "(\uFE8F)")]
    [InlineData("\u0628\u0628\n\u062F\u062F", "\uFE90\uFE91\n\uFEA9\uFEA9")]
    public void Mixed_lines_keep_latin_words_readable_and_mirror_brackets(string logical, string display)
    {
        // Plain reversal of a bracketed beh would leave the brackets facing outwards, so each is
        // swapped for its mirror image. Lines are reordered one at a time, which keeps the newline
        // and the line order in place.
        Assert.Equal(display, ArabicShaper.Shape(logical));
    }

    [Fact]
    public void Colour_tags_stay_around_the_letters_they_coloured()
    {
        var shaped = ArabicShaper.Shape("<color=#ff0000>\u0628\u0628</color>\u062F");

        // The tags must not break the joining: the second beh is medial and the dal after it is
        // final. Reversal puts the dal first, and the two tags trade places so that the opener
        // still comes before its closer.
        Assert.Equal("\uFEAA<color=#ff0000>\uFE92\uFE91</color>", shaped);
    }

    [Fact]
    public void An_unpaired_tag_is_drawn_as_written_and_logged()
    {
        // The warning is read back through this player's log, so the player is created before the
        // text is shaped.
        using var test = new TestPlayer();

        var shaped = ArabicShaper.Shape("<color=#ff0000>\u0628\u0628");

        Assert.Equal("<color=#ff0000>\uFE90\uFE91", shaped);
        Assert.Contains(test.Logs.OfType(LogType.Warning), e => e.Condition.Contains("without a partner", StringComparison.Ordinal));
    }

    [Fact]
    public void Text_without_arabic_comes_back_as_it_was()
    {
        const string latin = "Velmora 5.0 (beta)";

        // Assert.Same compares references, so returning an equal copy would fail. Digits and
        // brackets alone must not trigger reordering.
        Assert.Same(latin, ArabicShaper.Shape(latin));
    }

    [Fact]
    public void Every_form_the_shaper_makes_is_drawn_by_the_built_in_fonts()
    {
        var font = Font.Default;
        // The sample mixes lam-alef ligatures, a kept diacritic, the Farsi peh and Hindu digits,
        // so each kind of output is looked up in the font.
        var shaped = ArabicShaper.Shape("\u0633\u0644\u0627\u0645 \u0645\u0631\u062D\u0628\u0627 \u0628\u064E\u0628 \u0644\u0623 \u067E\u0627 12", showTashkeel: true, useHinduNumbers: true);

        foreach (var rune in shaped.EnumerateRunes())
            Assert.True(rune.Value == ' ' || font.HasCharacter(rune), $"U+{rune.Value:X4} has no glyph");
    }
}
