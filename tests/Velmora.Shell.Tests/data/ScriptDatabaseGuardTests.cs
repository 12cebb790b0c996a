/*
 * Runs SQL directly on the store's connection to see that statements reaching for other files or
 * folders fail, and that the store still writes afterwards. A second test checks that the
 * connection uses WAL journaling and the database in the data folder.
 */
using SQLite;
using Velmora.Engine;

namespace Velmora.Shell.Tests.Data;

/// <summary>The store's connection keeps to its own file: no attached database, no extension, no pragma naming a folder.</summary>
public sealed class ScriptDatabaseGuardTests
{
    [Theory]
    [InlineData("ATTACH DATABASE '{OUT}' AS other")]
    [InlineData("ATTACH '{OUT}' AS other")]
    [InlineData("SELECT load_extension('/lib/x86_64-linux-gnu/libc.so.6')")]
    [InlineData("PRAGMA temp_store_directory = '/tmp'")]
    [InlineData("PRAGMA data_store_directory = '/tmp'")]
    [InlineData("VACUUM INTO '{OUT}'")]
    public void What_would_reach_another_file_is_refused(string sql)
    {
        using var run = new StoreRun();
        // The random name ensures that a file found here later can only come from the statement
        // under test.
        var outside = Path.Combine(Path.GetTempPath(), "velmora-attached-" + Guid.NewGuid().ToString("N") + ".db");

        // Statements without the {OUT} mark pass through Replace unchanged.
        Assert.ThrowsAny<SQLiteException>(() => run.Store._connection!.Execute(sql.Replace("{OUT}", outside, StringComparison.Ordinal)));

        Assert.False(File.Exists(outside));
        // the store works on
        run.Store.InsertMailData("7", 1, 2, "{\"text\":\"after\"}");
        run.EndFrame();
        Assert.Single(StoreRun.StoredMails());
    }

    [Fact]
    public void The_store_reads_and_writes_its_own_file_as_before()
    {
        using var run = new StoreRun();

        Assert.Equal("wal", run.Store._connection!.ExecuteScalar<string>("PRAGMA journal_mode"));
        Assert.Equal(Path.Combine(Application.PersistentDataPath, SQLiteManager.DatabaseName), run.Store._connection.DatabasePath);
    }
}
