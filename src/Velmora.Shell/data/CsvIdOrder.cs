using System.Globalization;

/// <summary>
/// Watches the ids of a table's rows as they are read: lookups by id are binary searches, so an id that
/// is no integer, repeats or goes down makes rows unreachable. Each such row gets a warning naming the
/// table and the line; the rows are kept as they are.
/// </summary>
internal struct CsvIdOrder(string tableName)
{
    private int m_previous;
    private bool m_hasPrevious;

    public void Check(ReadOnlySpan<char> id, int lineNumber)
    {
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
        {
            Warn(lineNumber, $"id \"{id}\" is not an integer; lookups by id cannot pass this row");
            return;
        }
        if (m_hasPrevious && value <= m_previous)
        {
            Warn(lineNumber, value == m_previous
                ? $"id {value} repeats the id of the row before; a lookup finds only one of them"
                : $"id {value} is below the id {m_previous} of the row before; lookups by id expect ascending ids");
        }
        m_previous = value;
        m_hasPrevious = true;
    }

    private readonly void Warn(int lineNumber, string problem) =>
        Log.Warning("CsvTable " + tableName + "  line:" + lineNumber.ToString(CultureInfo.InvariantCulture) + "   " + problem);
}
