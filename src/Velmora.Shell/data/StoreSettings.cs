/// <summary>
/// Limits of the local store's write queue. The executable fills it from its settings before the start
/// scene loads; tests set their own.
/// </summary>
public sealed class StoreSettings
{
    public static StoreSettings Current { get; set; } = new();

    /// <summary>Writes kept in memory until they commit (those of the frame and those waiting for a locked or failing disk); more are refused.</summary>
    public int StoreQueueWrites { get; init; } = 50_000;

    /// <summary>Bytes of text those writes may hold; more are refused.</summary>
    public int StoreQueueBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Seconds the store waits for another program's lock when it closes (quit, restart) before the waiting writes are given up.</summary>
    public int StoreCloseWaitSeconds { get; init; } = 10;
}
