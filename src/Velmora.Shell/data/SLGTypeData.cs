/// <summary>A typed record the scripts save per player and server; its content is theirs.</summary>
public sealed class SLGTypeData : SLGSQLiteData
{
    /// <summary>The scripts' name of the kind of record.</summary>
    public string? DataType { get; set; }

    public string? Data { get; set; }
}
