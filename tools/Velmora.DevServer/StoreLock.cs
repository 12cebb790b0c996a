using SQLite;

namespace Velmora.DevServer;

/// <summary>
/// "lock-store": another program holding the write lock of a game's local store (SQLite) for a while,
/// as a backup tool or a second copy of the game would, to try the client's write queue against.
/// </summary>
public static class StoreLock
{
    public static async Task<int> HoldAsync(string database, TimeSpan duration, TextWriter output, CancellationToken stop)
    {
        using var connection = new SQLiteConnection(database, SQLiteOpenFlags.ReadWrite);
        connection.BusyTimeout = TimeSpan.FromSeconds(10);
        connection.Execute("BEGIN IMMEDIATE");
        output.WriteLine($"velmora-devserver: holding the write lock of {database} for {duration.TotalSeconds:0.#} s");
        output.Flush();
        try
        {
            await Task.Delay(duration, stop).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
        connection.Execute("ROLLBACK");
        output.WriteLine("velmora-devserver: lock released");
        return 0;
    }
}
