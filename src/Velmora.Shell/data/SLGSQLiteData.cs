using SQLite;

/// <summary>The columns every stored row has: its identity and the server, player and item it belongs to.</summary>
public abstract class SLGSQLiteData
{
    [PrimaryKey, AutoIncrement]
    public int PK { get; set; }

    /// <summary>The game server the row belongs to; the store stamps its current server here.</summary>
    public string? ServerID { get; set; }

    public string? playerPK { get; set; }

    /// <summary>The scripts' own identifier of the item (for mails: the mail's).</summary>
    public long DataPK { get; set; }
}
