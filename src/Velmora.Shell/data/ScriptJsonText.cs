using System.Globalization;
using System.Text;

/// <summary>
/// Turns the "\uXXXX" escapes of a JSON text back into the characters they stand for, so that non-ASCII
/// text reaches the scripts as itself. An escape whose character JSON must keep escaped (a quote, a
/// backslash, a control character) stays, and an escaped backslash followed by "u" is no escape, so the
/// text stays valid JSON with the same content.
/// </summary>
internal static class ScriptJsonText
{
    private const int EscapeLength = 6;

    public static string Unescape(string json)
    {
        int first = json.IndexOf('\\');
        if (first < 0)
            return json;
        var text = new StringBuilder(json.Length);
        text.Append(json, 0, first);
        for (int i = first; i < json.Length;)
        {
            char c = json[i];
            if (c != '\\' || i + 1 >= json.Length)
            {
                text.Append(c);
                i++;
                continue;
            }
            if (json[i + 1] == 'u' && i + EscapeLength <= json.Length
                && ushort.TryParse(json.AsSpan(i + 2, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit)
                && !MustStayEscaped((char)unit))
            {
                text.Append((char)unit);
                i += EscapeLength;
                continue;
            }
            // any other escape, or one that must stay, is copied whole: its second character is never the start of another
            text.Append(c).Append(json[i + 1]);
            i += 2;
        }
        return text.ToString();
    }

    private static bool MustStayEscaped(char c) => c < ' ' || c == '"' || c == '\\';
}
