using System.Globalization;
using System.Text;

namespace Velmora.Pack;

/// <summary>
/// Checks a game table the way the client reads it: lines end in CR LF (a bare line feed would make the
/// whole file one header line), every row has at least the header's cells, and the ids in the first
/// column of the rows after the header are whole numbers in strictly ascending order, since the client
/// finds rows by binary search.
/// </summary>
internal static class CsvTableCheck
{
    private const string LineEnd = "\r\n";

    public static void Check(string file, byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        for (int i = text.IndexOf('\n'); i >= 0; i = text.IndexOf('\n', i + 1))
        {
            if (i == 0 || text[i - 1] != '\r')
                throw new PackException(file, $"line {LineOf(text, i)} ends in a bare line feed; table lines end in CR LF");
        }
        var lines = text.Split(LineEnd);
        int columns = 0;
        long? previous = null;
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0)
                continue;
            var cells = lines[i].Split(',');
            if (columns == 0)
            {
                columns = cells.Length;
                continue;
            }
            if (cells.Length < columns)
                throw new PackException(file, $"line {i + 1} has {cells.Length} cells; the header has {columns}");
            var id = cells[0];
            if (!long.TryParse(id, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long value) || value is < int.MinValue or > int.MaxValue)
                throw new PackException(file, $"line {i + 1}: the id '{id}' in the first column is not a whole number");
            if (value <= previous)
                throw new PackException(file, $"line {i + 1}: id {value} comes after id {previous}; the ids in the first column must ascend");
            previous = value;
        }
    }

    private static int LineOf(string text, int index) => text.AsSpan(0, index).Count('\n') + 1;
}
