/// <summary>
/// One data line of a <see cref="CsvTable"/>: a text cell per column, read by index or by column name
/// ("c0", "c1", …). A column the table does not have reads as null.
/// </summary>
public sealed class CsvRow
{
    private readonly CsvTable m_table;
    private readonly int m_index;

    internal CsvRow(CsvTable table, int index)
    {
        m_table = table;
        m_index = index;
    }

    /// <summary>The row's position in the table, in file order.</summary>
    public int Index => m_index;

    /// <summary>The number of cells, the table's column count.</summary>
    public int Count => m_table.Columns.Count;

    public string? this[int columnIndex] => m_table.Cell(m_index, columnIndex);

    public string? this[string columnName] => m_table.Cell(m_index, CsvTable.ColumnIndex(columnName));

    public override string ToString() => string.Join(",", Enumerable.Range(0, Count).Select(c => this[c]));
}
