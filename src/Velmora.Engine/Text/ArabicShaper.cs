using System.Text;

namespace Velmora.Engine;

/// <summary>
/// Prepares Arabic text for the left-to-right glyph layout: each letter becomes the presentation form of
/// its place in the word (isolated, initial, medial, final), lam and alef become their ligature, the
/// diacritics are kept or dropped, Western digits may become Arabic-Indic ones, and every line is put in
/// display order: right-to-left runs reversed, Latin words and numbers kept readable left to right.
/// Colour tags stay around the characters they coloured. Text without Arabic comes back unchanged.
/// </summary>
public static class ArabicShaper
{
    private const string CloseTag = "</color>";

    public static string Shape(string text, bool showTashkeel = false, bool useHinduNumbers = false, bool richText = true)
    {
        if (string.IsNullOrEmpty(text) || (!useHinduNumbers && !ContainsRightToLeft(text)))
            return text;
        var parser = new RichTextParser();
        var units = new List<ShapedUnit>(text.Length);
        Collect(text, richText ? parser : null, units);
        JoinLetters(units, showTashkeel, useHinduNumbers);
        RtlLineOrder.Reorder(units);
        return Emit(text, parser.Tags, units);
    }

    private static bool ContainsRightToLeft(string text)
    {
        foreach (char c in text)
        {
            if (RtlLineOrder.IsRightToLeft(c))
                return true;
        }
        return false;
    }

    /// <summary>The characters outside paired colour tags, each with the index of the innermost tag around it.</summary>
    private static void Collect(string text, RichTextParser? parser, List<ShapedUnit> units)
    {
        IReadOnlyList<RichTextTag> tags = [];
        if (parser is not null)
        {
            parser.Parse(text);
            tags = parser.Tags;
            if (HasUnpairedTags(text, tags.Count))
                EngineLog.LogWarning($"Arabic text has colour tags without a partner; they are drawn as written: {text}");
        }
        Span<int> open = stackalloc int[16];
        int depth = 0, next = 0;
        for (int i = 0; i < text.Length;)
        {
            if (next < tags.Count && tags[next].Start == i)
            {
                var tag = tags[next];
                if (tag.Closing)
                    depth = Math.Max(0, depth - 1);
                else if (depth < open.Length)
                    open[depth++] = next;
                next++;
                i += tag.Length;
                continue;
            }
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used);
            i += used;
            units.Add(new ShapedUnit(rune.Value, depth > 0 ? open[depth - 1] : -1));
        }
    }

    private static bool HasUnpairedTags(string text, int pairedTagCount)
    {
        int markup = CountOf(text, "<color=#") + CountOf(text, CloseTag);
        return markup > pairedTagCount;
    }

    private static int CountOf(string text, string part)
    {
        int count = 0;
        for (int i = text.IndexOf(part, StringComparison.Ordinal); i >= 0; i = text.IndexOf(part, i + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    /// <summary>Replaces letters by their contextual forms in reading order; marks are looked through.</summary>
    private static void JoinLetters(List<ShapedUnit> units, bool showTashkeel, bool useHinduNumbers)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var unit = units[i];
            int c = unit.Original;
            if (c is >= '0' and <= '9')
            {
                if (useHinduNumbers)
                    units[i] = unit with { Value = '\u0660' + (c - '0') };
                continue;
            }
            if (c > char.MaxValue)
                continue;
            char letter = (char)c;
            if (ArabicLetterForms.IsTashkeel(letter))
            {
                if (!showTashkeel)
                    units[i] = unit with { Removed = true };
                continue;
            }
            if (!ArabicLetterForms.TryGetForms(letter, out var forms))
                continue;
            int before = Neighbour(units, i, -1), after = Neighbour(units, i, +1);
            bool joinsBefore = forms.Final != 0 && before >= 0 && ArabicLetterForms.JoinsNext(OriginalChar(units[before]));
            if (letter == ArabicLetterForms.Lam && after >= 0
                && ArabicLetterForms.TryGetLamAlef(OriginalChar(units[after]), joinsBefore, out char ligature))
            {
                units[i] = unit with { Value = ligature };
                units[after] = units[after] with { Removed = true };
                continue;
            }
            bool joinsAfter = forms.Initial != 0 && after >= 0 && ArabicLetterForms.JoinsPrevious(OriginalChar(units[after]));
            char form = (joinsBefore, joinsAfter) switch
            {
                (true, true) => forms.Medial,
                (true, false) => forms.Final,
                (false, true) => forms.Initial,
                _ => forms.Isolated,
            };
            units[i] = unit with { Value = form };
        }
        units.RemoveAll(static u => u.Removed);
    }

    /// <summary>The nearest unit in that direction that is not a mark; -1 at the end of the text.</summary>
    private static int Neighbour(List<ShapedUnit> units, int from, int step)
    {
        for (int i = from + step; i >= 0 && i < units.Count; i += step)
        {
            int c = units[i].Original;
            if (c > char.MaxValue || !ArabicLetterForms.IsTransparent((char)c))
                return i;
        }
        return -1;
    }

    private static char OriginalChar(ShapedUnit unit) => unit.Original > char.MaxValue ? '\0' : (char)unit.Original;

    /// <summary>Writes the units in display order, opening and closing colour tags where the colour changes.</summary>
    private static string Emit(string text, IReadOnlyList<RichTextTag> tags, List<ShapedUnit> units)
    {
        var output = new StringBuilder(text.Length + 16);
        int current = -1;
        Span<char> utf16 = stackalloc char[2];
        foreach (var unit in units)
        {
            if (unit.Tag != current)
            {
                if (current >= 0)
                    output.Append(CloseTag);
                if (unit.Tag >= 0)
                    output.Append(text, tags[unit.Tag].Start, tags[unit.Tag].Length);
                current = unit.Tag;
            }
            output.Append(utf16[..new Rune(unit.Value).EncodeToUtf16(utf16)]);
        }
        if (current >= 0)
            output.Append(CloseTag);
        return output.ToString();
    }
}
