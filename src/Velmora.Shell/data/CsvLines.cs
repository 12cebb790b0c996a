/// <summary>
/// The line rule of the game's CSV assets: lines end only at "\r\n" (a bare line feed is part of the
/// line) and empty lines do not count, so line numbers skip them.
/// </summary>
internal static class CsvLines
{
    public const string LineEnd = "\r\n";

    /// <summary>Finds the next non-empty line at or after <paramref name="position"/> and moves past its end.</summary>
    public static bool Next(ReadOnlySpan<char> text, ref int position, out int start, out int end)
    {
        while (position < text.Length)
        {
            start = position;
            int length = text[position..].IndexOf(LineEnd);
            if (length < 0)
            {
                end = text.Length;
                position = text.Length;
            }
            else
            {
                end = position + length;
                position = end + LineEnd.Length;
            }
            if (end > start)
                return true;
        }
        start = end = position;
        return false;
    }

    /// <summary>The non-empty lines of <paramref name="text"/>, header included.</summary>
    public static string[] Split(string text)
    {
        var lines = new List<string>();
        int position = 0;
        while (Next(text, ref position, out int start, out int end))
            lines.Add(text[start..end]);
        return lines.ToArray();
    }

    /// <summary>An upper bound of the lines in <paramref name="text"/>, for sizing.</summary>
    public static int MaxCount(ReadOnlySpan<char> text) => text.Count(LineEnd) + 1;
}
