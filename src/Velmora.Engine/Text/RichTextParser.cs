/*
 * Scans a text once, left to right, and leaves the paired colour tags in a list that the next
 * parse clears. Openers wait on a stack until a closer claims the latest one, so tags can nest,
 * and a last pass drops those still waiting. Positions count characters of the text as passed in,
 * tags included.
 */
namespace Velmora.Engine;

/// <summary>
/// Finds colour tags (<c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c>, <c>&lt;/color&gt;</c>) and pairs
/// them; a tag without its partner is not markup and is drawn as written.
/// </summary>
internal sealed class RichTextParser
{
    private const string OpenPrefix = "<color=#";
    private const string Close = "</color>";
    private readonly List<RichTextTag> _tags = [];
    /// <summary>
    /// Indices into _tags of the openers still waiting, innermost last. They hold only while
    /// nothing is removed from _tags, so unpaired openers are dropped after the loop.
    /// </summary>
    private readonly List<int> _open = [];

    /// <summary>The paired tags of the last parse, in text order.</summary>
    public IReadOnlyList<RichTextTag> Tags => _tags;

    public void Parse(string text)
    {
        _tags.Clear();
        _open.Clear();
        for (int i = text.IndexOf('<'); i >= 0 && i < text.Length; i = text.IndexOf('<', i + 1))
        {
            if (string.CompareOrdinal(text, i, Close, 0, Close.Length) == 0)
            {
                // A closer with no opener waiting gets no entry, which leaves it as plain text.
                if (_open.Count == 0)
                    continue;
                int opener = _open[^1];
                _open.RemoveAt(_open.Count - 1);
                _tags[opener] = _tags[opener] with { Paired = true };
                _tags.Add(new RichTextTag(i, Close.Length, Closing: true, default, Paired: true));
            }
            else if (TryReadOpening(text, i, out int length, out var color))
            {
                _open.Add(_tags.Count);
                _tags.Add(new RichTextTag(i, length, Closing: false, color, Paired: false));
            }
        }
        // drop openers that never found their closer; they are plain text
        _tags.RemoveAll(static t => !t.Paired);
    }

    private static bool TryReadOpening(string text, int start, out int length, out Color32 color)
    {
        length = 0;
        color = default;
        if (string.CompareOrdinal(text, start, OpenPrefix, 0, OpenPrefix.Length) != 0)
            return false;
        int digits = start + OpenPrefix.Length;
        int end = text.IndexOf('>', digits);
        // For "<color=#ff8000>" at 0, digits is 8, end is 14 and count is 6, so length becomes 15.
        int count = end - digits;
        if (end < 0 || (count != 6 && count != 8))
            return false;
        Span<byte> channel = stackalloc byte[4];
        // Six digits fill three channels and keep this opaque alpha; eight overwrite it.
        channel[3] = 255;
        for (int c = 0; c < count / 2; c++)
        {
            int high = HexValue(text[digits + c * 2]), low = HexValue(text[digits + c * 2 + 1]);
            if (high < 0 || low < 0)
                return false;
            channel[c] = (byte)(high * 16 + low);
        }
        color = new Color32(channel[0], channel[1], channel[2], channel[3]);
        length = end + 1 - start;
        return true;
    }

    /// <summary>
    /// Returns -1 for a character that is no hex digit, which makes the caller reject the whole
    /// tag.
    /// </summary>
    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
