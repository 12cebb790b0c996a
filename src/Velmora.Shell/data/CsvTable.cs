using System.Globalization;

/// <summary>
/// A game table from a CSV asset: N columns named "c0" … "c{N-1}" after the header line, and the data
/// lines as rows in file order, looked up by the integer id in c0 with a binary search (the files keep
/// their ids ascending). The format is the game's own: lines end at "\r\n", cells are split at every
/// comma, with no quoting. A cell's text is cut from the source on its first read, so loading a table
/// only marks where its cells are.
/// </summary>
public sealed partial class CsvTable
{
    private const string ColumnPrefix = "c";

    private static readonly NumberFormatInfo s_numbers = CultureInfo.InvariantCulture.NumberFormat;

    // the text every cell is a stretch of
    private readonly string m_text;
    private readonly string[] m_columns;
    // N + 1 offsets per row: cell c of row r spans [m_bounds[r * (N + 1) + c], m_bounds[r * (N + 1) + c + 1] - 1)
    private int[] m_bounds = [];
    private int m_rowCount;
    // "c0 asc": set once at least one data line was read
    private bool m_sortedView;
    // cells cut so far, per row then per column; null until the first read
    private string?[]?[]? m_cells;
    private CsvRowList? m_rows;
    private CsvRow[]? m_defaultView;

    /// <summary>Parses <paramref name="text"/>; <paramref name="name"/> names the table in log lines.</summary>
    private CsvTable(string text, string name)
    {
        m_text = text;
        Name = name;
        int position = 0;
        if (!CsvLines.Next(text, ref position, out int headerStart, out int headerEnd))
        {
            m_columns = [];
        }
        else
        {
            m_columns = ColumnNames(text.AsSpan(headerStart, headerEnd - headerStart).Count(',') + 1);
            ReadRows(position);
            if (m_rowCount == 0 && text.AsSpan(headerStart, headerEnd - headerStart).Contains('\n'))
                Log.Warning("CsvTable " + name + ": no line ends with \"\\r\\n\", so the whole text is one header line and the table has no rows");
        }
        Hotfix.TryInvoke(_c__Hotfix0_ctor, this);
    }

    /// <summary>The file name the table was loaded from, or "AssetLoadInfo" for text parsed in memory.</summary>
    public string Name { get; }

    public IReadOnlyList<string> Columns => m_columns;

    /// <summary>The rows in file order, header excluded.</summary>
    public IReadOnlyList<CsvRow> Rows => m_rows ??= new CsvRowList(this, m_rowCount);

    /// <summary>The rows ordered by the text of c0 once the table has data lines; otherwise in file order.</summary>
    public IReadOnlyList<CsvRow> DefaultView => m_sortedView ? m_defaultView ??= Rows.OrderBy(r => r[0], StringComparer.Ordinal).ToArray() : Rows;

    /// <summary>The first row after the header, or null when there is none.</summary>
    public CsvRow? GetHeadRow()
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetHeadRow, out CsvRow? overridden, this))
            return overridden;
        return m_rowCount == 0 ? null : Rows[0];
    }

    /// <summary>The row whose c0 is the decimal text of <paramref name="id"/>, or null.</summary>
    public CsvRow? FindWithID(int id)
    {
        if (Hotfix.TryInvoke(__Hotfix0_FindWithID, out CsvRow? overridden, this, id))
            return overridden;
        int row = FindRow(id);
        return row < 0 ? null : Rows[row];
    }

    /// <summary>Cell <paramref name="columnIndex"/> of the row with id <paramref name="id"/>; null when either is missing.</summary>
    public string? GetValue(int id, int columnIndex)
    {
        if (Hotfix.TryInvoke(__Hotfix0_GetValue, out string? overridden, this, id, columnIndex))
            return overridden;
        int row = FindRow(id);
        return row < 0 ? null : Cell(row, columnIndex);
    }

    /// <summary>The column index of a name "c{index}", or -1.</summary>
    internal static int ColumnIndex(string? columnName) =>
        columnName is not null && columnName.StartsWith(ColumnPrefix, StringComparison.Ordinal)
        && int.TryParse(columnName.AsSpan(ColumnPrefix.Length), NumberStyles.None, s_numbers, out int index)
            ? index
            : -1;

    internal string? Cell(int row, int column)
    {
        if ((uint)row >= (uint)m_rowCount || (uint)column >= (uint)m_columns.Length)
            return null;
        var rows = m_cells ??= new string?[]?[m_rowCount];
        var cells = rows[row] ??= new string?[m_columns.Length];
        return cells[column] ??= new string(CellText(row, column));
    }

    private ReadOnlySpan<char> CellText(int row, int column)
    {
        int at = row * (m_columns.Length + 1) + column;
        int start = m_bounds[at];
        return m_text.AsSpan(start, m_bounds[at + 1] - 1 - start);
    }

    /// <summary>
    /// The binary search over the rows in file order: it stops on an exact text match, on an empty range,
    /// or on a c0 of the same value written differently ("007"); a c0 on the way that is no integer ends it.
    /// </summary>
    private int FindRow(int id)
    {
        if (m_rowCount == 0 || m_columns.Length == 0)
            return -1;
        Span<char> key = stackalloc char[11];
        id.TryFormat(key, out int keyLength, default, s_numbers);
        key = key[..keyLength];
        int lo = 0;
        int hi = m_rowCount - 1;
        int mid = (lo + hi) / 2;
        while (true)
        {
            var c0 = CellText(mid, 0);
            if (c0.SequenceEqual(key) || lo >= hi)
                break;
            if (!int.TryParse(c0, NumberStyles.Integer, s_numbers, out int value))
                return -1;
            if (value < id)
                lo = mid + 1;
            else if (value > id)
                hi = mid - 1;
            else
                break;
            mid = (lo + hi) / 2;
        }
        return CellText(mid, 0).SequenceEqual(key) ? mid : -1;
    }

    private void ReadRows(int position)
    {
        var text = m_text.AsSpan();
        m_bounds = new int[CsvLines.MaxCount(text[position..]) * (m_columns.Length + 1)];
        int lineNumber = 1;
        var ids = new CsvIdOrder(Name);
        while (CsvLines.Next(text, ref position, out int start, out int end))
        {
            if (TryAddRow(start, end, lineNumber))
                ids.Check(CellText(m_rowCount - 1, 0), lineNumber);
            lineNumber++;
        }
        m_sortedView = lineNumber > 1;
    }

    /// <summary>Marks the cells of one data line; pieces past the header's count are ignored, too few reject the line.</summary>
    private bool TryAddRow(int start, int end, int lineNumber)
    {
        int columns = m_columns.Length;
        int at = m_rowCount * (columns + 1);
        var line = m_text.AsSpan(start, end - start);
        m_bounds[at] = start;
        int cellStart = 0;
        for (int column = 1; column < columns; column++)
        {
            int comma = line[cellStart..].IndexOf(',');
            if (comma < 0)
            {
                Log.Error("ERROR!!!! " + Name + "  line:" + lineNumber.ToString(s_numbers) + "   e:the line has "
                    + column.ToString(s_numbers) + " cells, the header " + columns.ToString(s_numbers));
                return false;
            }
            cellStart += comma + 1;
            m_bounds[at + column] = start + cellStart;
        }
        int lastComma = line[cellStart..].IndexOf(',');
        m_bounds[at + columns] = start + (lastComma < 0 ? line.Length : cellStart + lastComma) + 1;
        m_rowCount++;
        return true;
    }

    private static string[] ColumnNames(int count)
    {
        var names = new string[count];
        for (int i = 0; i < count; i++)
            names[i] = ColumnPrefix + i.ToString(s_numbers);
        return names;
    }
}
