/*
 * Scans C# text for clock and randomness names in two steps. CodeOnly walks the source once and
 * hands comments and plain literals to Blank, with EndOfLiteral finding where a literal stops.
 * Interpolated strings go to CopyInterpolated, which blanks their text but passes each hole,
 * bounded by EndOfHole, back through CodeOnly. FindBannedUses then runs the pattern on the blanked
 * text, and line numbers still fit because line breaks survive the blanking.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Velmora.Shell.Tests.battle;

/// <summary>
/// Finds the uses of wall clocks and unseeded randomness in C# source, after taking out comments and string
/// and character literals so that only code counts.
/// </summary>
internal static partial class SimulationSourceGuard
{
    /// <summary>
    /// Random is matched as a bare word, so even a seeded new Random(3) counts, while the word
    /// boundaries let RandomSeed pass. Blanks are allowed around the dots because C# allows them
    /// there.
    /// </summary>
    [GeneratedRegex(@"\bDateTime(Offset)?\s*\.\s*(Now|UtcNow|Today)\b|\bRandom\b|\bEnvironment\s*\.\s*TickCount(64)?\b|\bStopwatch\b")]
    private static partial Regex Banned();

    /// <summary>
    /// Runs lazily as an iterator. The line is the number of line breaks before the match plus 1,
    /// so the first line is 1; the text is returned as written, inner blanks included.
    /// </summary>
    public static IEnumerable<(int Line, string Use)> FindBannedUses(string source)
    {
        string code = CodeOnly(source);
        foreach (Match match in Banned().Matches(code))
            yield return (code.AsSpan(0, match.Index).Count('\n') + 1, match.Value);
    }

    /// <summary>The source with comments and literals blanked out; line breaks are kept so lines still count.</summary>
    public static string CodeOnly(string source)
    {
        var code = new StringBuilder(source.Length);
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            char next = i + 1 < source.Length ? source[i + 1] : '\0';
            // A line comment ends before its line break, which the next round copies as ordinary
            // code. A block comment is searched from i + 2, so the star of its opening cannot also
            // serve as its close. A comment with no end runs to the end of the source.
            if (c == '/' && next == '/')
                i = Blank(source, code, i, source.IndexOf('\n', i) is var end and >= 0 ? end : source.Length);
            else if (c == '/' && next == '*')
                i = Blank(source, code, i, source.IndexOf("*/", i + 2, StringComparison.Ordinal) is var end and >= 0 ? end + 2 : source.Length);
            else if (c == '"' || c == '\'' || (c == '@' && next == '"'))
                i = Blank(source, code, i, EndOfLiteral(source, i));
            else if (c == '$' && next is '"' or '@')
                i = CopyInterpolated(source, code, i);
            else
            {
                code.Append(c);
                i++;
            }
        }
        return code.ToString();
    }

    /// <summary>
    /// Returns the index just past the closing quote, or the source length if there is none. Start
    /// may be the quote or the @ before it. For "a\"b" starting at 0, the backslash at 2 skips the
    /// quote at 3, and the quote at 5 gives 6.
    /// </summary>
    private static int EndOfLiteral(string source, int start)
    {
        int i = start;
        bool verbatim = source[i] == '@';
        if (verbatim)
            i++;
        char quote = source[i];
        // Three quotes open a raw literal, in which backslashes and single quotes have no special
        // meaning, so only the next three quotes end it.
        if (quote == '"' && source.AsSpan(i).StartsWith("\"\"\""))
            return source.IndexOf("\"\"\"", i + 3, StringComparison.Ordinal) is var rawEnd and >= 0 ? rawEnd + 3 : source.Length;
        for (i++; i < source.Length; i++)
        {
            // A backslash escapes in ordinary literals only. In verbatim ones a doubled quote
            // does, and both of its quotes must be passed or the literal would end too soon.
            if (!verbatim && source[i] == '\\')
                i++;
            else if (source[i] == quote && verbatim && i + 1 < source.Length && source[i + 1] == quote)
                i++;
            else if (source[i] == quote)
                return i + 1;
        }
        return source.Length;
    }

    // an interpolated string: its text is blanked, the code of its holes is kept
    private static int CopyInterpolated(string source, StringBuilder code, int start)
    {
        int i = start;
        bool verbatim = false;
        // Takes the prefix characters and remembers whether an @ was among them, since that
        // decides below which escape applies.
        while (i < source.Length && source[i] is '$' or '@')
        {
            verbatim |= source[i] == '@';
            code.Append(' ');
            i++;
        }
        code.Append(' ');
        for (i++; i < source.Length; i++)
        {
            char c = source[i];
            // A doubled brace is text and not a hole. Two blanks stand in for the two characters,
            // so widths stay the same.
            if (c == '{' && i + 1 < source.Length && source[i + 1] == '{')
            {
                code.Append("  ");
                i++;
            }
            else if (c == '{')
            {
                int end = EndOfHole(source, i + 1);
                // The hole goes through CodeOnly again, so strings and comments inside it are
                // blanked too: {DateTime.Now:T} leaves DateTime.Now:T to be searched.
                code.Append(' ').Append(CodeOnly(source[(i + 1)..end]));
                i = end;
                // A hole that is never closed ends at the source length, and then there is no
                // brace to blank.
                if (i < source.Length)
                    code.Append(' ');
            }
            else if (!verbatim && c == '\\' && i + 1 < source.Length)
            {
                code.Append("  ");
                i++;
            }
            else if (c == '"' && verbatim && i + 1 < source.Length && source[i + 1] == '"')
            {
                code.Append("  ");
                i++;
            }
            else if (c == '"')
            {
                code.Append(' ');
                return i + 1;
            }
            else
            {
                code.Append(c == '\n' ? '\n' : ' ');
            }
        }
        return source.Length;
    }

    // the closing brace of a hole, past nested braces and the literals inside it
    private static int EndOfHole(string source, int from)
    {
        // Counts the braces opened inside the hole. In {new { A = 1 }} the first closing brace
        // brings the depth from 1 back to 0, and the second ends the hole.
        int depth = 0;
        for (int i = from; i < source.Length; i++)
        {
            switch (source[i])
            {
                case '"' or '\'':
                    // A brace inside a literal must not count. One is taken off because the loop
                    // adds it again.
                    i = EndOfLiteral(source, i) - 1;
                    break;
                case '{':
                    depth++;
                    break;
                case '}' when depth == 0:
                    return i;
                case '}':
                    depth--;
                    break;
            }
        }
        return source.Length;
    }

    /// <summary>
    /// Returns the end position so that callers can continue from there directly.
    /// </summary>
    private static int Blank(string source, StringBuilder code, int from, int to)
    {
        for (int i = from; i < to; i++)
            code.Append(source[i] == '\n' ? '\n' : ' ');
        return to;
    }
}
