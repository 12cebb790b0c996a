using SQLite;
using SQLitePCL;

/// <summary>
/// The lookup every mail write makes first — the row of one player's mail on one server — as one
/// statement prepared once per connection and bound anew for each call, with values as parameters.
/// </summary>
internal sealed class MailKeyQuery : IDisposable
{
    private const string Sql = "SELECT PK, mailByte FROM SLGEmailData WHERE playerPK = ? AND DataPK = ? AND ServerID = ? ORDER BY PK LIMIT 1";
    // tells SQLite to copy a bound text at once
    private static readonly IntPtr s_transient = new(-1);

    private readonly SQLiteConnection m_connection;
    private sqlite3_stmt? m_statement;

    public MailKeyQuery(SQLiteConnection connection)
    {
        m_connection = connection;
        m_statement = SQLite3.Prepare2(connection.Handle, Sql);
    }

    /// <summary>The first matching row's key and content; false when there is none.</summary>
    public bool Find(string? playerPK, long dataPK, string? serverID, out int pk, out string? mailByte)
    {
        var statement = m_statement ?? throw new ObjectDisposedException(nameof(MailKeyQuery));
        try
        {
            BindText(statement, 1, playerPK);
            SQLite3.BindInt64(statement, 2, dataPK);
            BindText(statement, 3, serverID);
            var result = SQLite3.Step(statement);
            if (result == SQLite3.Result.Row)
            {
                pk = SQLite3.ColumnInt(statement, 0);
                mailByte = SQLite3.ColumnType(statement, 1) == SQLite3.ColType.Null ? null : SQLite3.ColumnString(statement, 1);
                return true;
            }
            if (result != SQLite3.Result.Done)
                throw SQLiteException.New(result, SQLite3.GetErrmsg(m_connection.Handle));
            pk = 0;
            mailByte = null;
            return false;
        }
        finally
        {
            SQLite3.Reset(statement);
        }
    }

    public void Dispose()
    {
        if (m_statement is null)
            return;
        SQLite3.Finalize(m_statement);
        m_statement = null;
    }

    private static void BindText(sqlite3_stmt statement, int index, string? value)
    {
        if (value is null)
            SQLite3.BindNull(statement, index);
        else
            SQLite3.BindText(statement, index, value, -1, s_transient);
    }
}
