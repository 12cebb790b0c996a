using System.Collections;

/// <summary>The rows of a table in file order; each row object is made on first read and kept.</summary>
internal sealed class CsvRowList(CsvTable table, int count) : IReadOnlyList<CsvRow>
{
    private readonly CsvRow?[] m_rows = new CsvRow?[count];

    public int Count => m_rows.Length;

    public CsvRow this[int index] => m_rows[index] ??= new CsvRow(table, index);

    public IEnumerator<CsvRow> GetEnumerator()
    {
        for (int i = 0; i < m_rows.Length; i++)
            yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
