/// <summary>One mail of a player; its content is the scripts'.</summary>
public sealed class SLGEmailData : SLGSQLiteData
{
    public string? mailByte { get; set; }

    /// <summary>The mail category.</summary>
    public int mailType { get; set; }
}
