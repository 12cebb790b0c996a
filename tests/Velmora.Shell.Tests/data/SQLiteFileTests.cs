/*
 * Follows the store's database file through its life: made or copied from the package on first
 * start, reopened, locked by another connection, replaced when unreadable, and closed. StoreRun
 * supplies the store and, unless told init: false, opens it, so tests that prepare the folder or
 * package themselves call Init later. Results are read from the log, from the files on disk, from
 * a ScriptCallback, or from StoredMails, which sees what has been committed to the file.
 */
using SQLite;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

public sealed class SQLiteFileTests
{
    [Fact]
    public void The_first_start_makes_the_database_and_later_starts_open_it()
    {
        using var run = new StoreRun();
        Assert.True(run.Store.isSQLiteOpen);
        Assert.Contains(run.Logs.All, l => l.Message.StartsWith("No slgDB.db in the package; a new database is made at ", StringComparison.Ordinal));
        Assert.Contains(run.Logs.All, l => l.Message == "Database not in Persistent path");
        Assert.True(File.Exists(StoreRun.DatabasePath));
        run.Store.InsertMailData("p1", 1, 1, "kept");
        // Dropped so that the check for "Database" lines below sees the second start alone.
        run.Logs.Clear();

        // No frame has ended since the insert, so "kept" survives only if closing the first store
        // commits it.
        var again = Reopen(run);

        Assert.True(again.isSQLiteOpen);
        Assert.DoesNotContain(run.Logs.All, l => l.Message.StartsWith("Database", StringComparison.Ordinal));
        var answer = new ScriptCallback();
        again.FindData("SLGEmailData", "p1", 1, answer.Function, "default");
        Assert.Equal("kept", answer.Result);
    }

    [Fact]
    public void Destroying_the_store_commits_its_writes_and_closes_the_file()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 1, 1, "written at the end");

        // There is no EndFrame before this, which leaves the closing itself as the step that must
        // commit the write.
        EngineObject.DestroyImmediate(run.Store.SceneObject);

        Assert.False(run.Store.isSQLiteOpen);
        Assert.Equal(["written at the end"], StoreRun.StoredMails().Select(m => m.mailByte));
    }

    [Fact]
    public void A_database_shipped_in_the_package_is_copied_on_first_start()
    {
        // The entry path is "assets/" followed by the database name; the store looks there when
        // its data folder holds no database.
        var package = TestPackage.Default().AddEntry("assets/" + SQLiteManager.DatabaseName, CopyOfDatabaseWithMail());

        using var run = new StoreRun(package);

        // The order counts: the store first finds nothing in the data folder, then writes the
        // packaged copy there.
        Assert.Equal(["Database not in Persistent path", "Database written"],
            run.Logs.All.Where(l => l.Message.StartsWith("Database", StringComparison.Ordinal)).Select(l => l.Message));
        var answer = new ScriptCallback();
        run.Store.FindData("SLGEmailData", "p1", 1, answer.Function, "default");
        Assert.Equal("packaged", answer.Result);
    }

    [Fact]
    public void Before_init_every_operation_logs_that_there_is_no_connection_and_answers_empty()
    {
        using var run = new StoreRun(init: false);
        var answer = new ScriptCallback();

        run.Store.InsertMailData("p1", 1, 1, "lost");
        Assert.Equal(string.Empty, run.Store.FindData("SLGEmailData", "p1", 1, answer.Function, "default"));
        Assert.Equal(string.Empty, run.Store.FindAllData("SLGTypeData", "p1", answer.Function, "default"));
        Assert.Equal(string.Empty, run.Store.FindEmailData("p1", 1, 10, false, answer.Function));

        // One line for the insert and one for each of the three finds.
        Assert.Equal(4, run.Logs.All.Count(l => l.Message == "SQLite not connection"));
        // Without a connection the callback is not called at all, unlike a lookup that finds no
        // row, which calls back with an empty text.
        Assert.Equal(0, answer.Calls);
        Assert.False(File.Exists(StoreRun.DatabasePath));
    }

    [Fact]
    public void A_file_that_is_no_database_is_moved_aside_with_a_log_line_and_a_new_one_is_started()
    {
        using var run = new StoreRun(init: false);
        // The cast keeps the low byte, giving 7, 38, 69 and so on, whereas a SQLite file starts
        // with the text "SQLite format 3".
        var garbage = Enumerable.Range(0, 8192).Select(i => (byte)(i * 31 + 7)).ToArray();
        // WriteAllBytes does not create missing folders, and the store has not been initialised
        // yet.
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllBytes(StoreRun.DatabasePath, garbage);

        run.Store.Init();
        run.Store.SetServerID("1");

        Assert.True(run.Store.isSQLiteOpen);
        var aside = Assert.Single(Directory.GetFiles(Application.PersistentDataPath, SQLiteManager.DatabaseName + ".corrupt-*"));
        // The old file must be kept byte for byte under its new name, so its content can still be
        // examined.
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("it was moved to " + aside, StringComparison.Ordinal));
        run.Store.InsertMailData("p1", 1, 1, "fresh");
        // The first row of a new database gets key 1, which shows that nothing was carried over. A
        // null callback is accepted here.
        Assert.Equal("1", run.Store.FindData("SLGEmailData", "p1", 1, null, "default"));
    }

    [Fact]
    public void A_database_locked_by_another_process_leaves_the_store_closed_and_its_rows_untouched()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 1, 1, "stored before");
        // The first store has to let go of the file, or LockExclusively could not get its lock.
        EngineObject.DestroyImmediate(run.Store.SceneObject);
        // Taken while the store is closed, for the byte comparison once the lock is gone.
        var before = File.ReadAllBytes(StoreRun.DatabasePath);
        var store = new SceneObject("SQLite").AddComponent<SQLiteManager>();

        using (LockExclusively())
        {
            store.Init();

            // A locked file must not be handled like a corrupt one: the store stays closed, and
            // the file is neither moved nor replaced.
            Assert.False(store.isSQLiteOpen);
            Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("database is locked", StringComparison.Ordinal));
            store.InsertMailData("p1", 2, 1, "refused");
            Assert.Contains(run.Logs.All, l => l.Message == "SQLite not connection");
        }

        Assert.Equal(before, File.ReadAllBytes(StoreRun.DatabasePath));
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.corrupt-*"));
        // The same component can be initialised again after a failed Init.
        store.Init();
        Assert.True(store.isSQLiteOpen);
        Assert.Equal(["stored before"], StoreRun.StoredMails().Select(m => m.mailByte));
    }

    [Fact]
    public void Writes_while_another_process_holds_the_lock_wait_and_are_stored_with_the_later_ones()
    {
        using var run = new StoreRun();
        run.Store.InsertMailData("p1", 1, 1, "stored before");
        run.EndFrame();

        using (StoreRun.HoldWriteLock())
        {
            run.Store.InsertMailData("p1", 2, 1, "while locked");
            // The commit meets the lock here; the write stays queued and a warning is logged
            // instead of an error.
            run.EndFrame();
            Assert.Contains(run.Logs.All, l => l.Type == LogType.Warning && l.Message.Contains("database is locked", StringComparison.Ordinal));
        }

        run.Store.InsertMailData("p1", 3, 1, "after");
        // The queue is written out in order, so the mail from the locked frame lands before
        // "after".
        run.EndFrame();
        Assert.Equal(["stored before", "while locked", "after"], StoreRun.StoredMails().Select(m => m.mailByte));
    }

    [Fact]
    public void A_package_that_cannot_be_read_leaves_the_store_closed_with_the_error_logged()
    {
        using var run = new StoreRun(init: false);
        // Four bytes that are no readable package. As the data folder has no database, Init turns
        // to the package and fails there.
        File.WriteAllBytes(TestFolders.PackagePath, [1, 2, 3, 4]);

        run.Store.Init();

        Assert.False(run.Store.isSQLiteOpen);
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("InvalidDataException", StringComparison.Ordinal));
    }

    /// <summary>
    /// Destroys the run's store, which commits and closes it, then opens the same file with a new
    /// component. The server is set again because lookups go by the store's current server.
    /// </summary>
    private static SQLiteManager Reopen(StoreRun run)
    {
        EngineObject.DestroyImmediate(run.Store.SceneObject);
        var store = new SceneObject("SQLite again").AddComponent<SQLiteManager>();
        store.Init();
        store.SetServerID("1");
        return store;
    }

    /// <summary>A second connection that holds an exclusive lock on the whole file until disposed; it needs the file closed by everyone else.</summary>
    private static SQLiteConnection LockExclusively()
    {
        var other = new SQLiteConnection(StoreRun.DatabasePath);
        other.ExecuteScalar<string>("PRAGMA locking_mode=EXCLUSIVE");
        other.Execute("BEGIN EXCLUSIVE");
        return other;
    }

    /// <summary>
    /// Builds a database in the temp folder and returns its bytes. The connection is disposed
    /// before the file is read, so that the content is complete in that one file, and the file is
    /// deleted even if a step fails.
    /// </summary>
    private static byte[] CopyOfDatabaseWithMail()
    {
        var path = Path.Combine(Path.GetTempPath(), "velmora-packaged-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using (var connection = new SQLiteConnection(path))
            {
                connection.CreateTable<SLGTypeData>();
                connection.CreateTable<SLGEmailData>();
                // Server "1" is the one a StoreRun uses by default, so the test's lookup matches
                // this row.
                connection.Insert(new SLGEmailData { ServerID = "1", playerPK = "p1", DataPK = 1, mailType = 1, mailByte = "packaged" });
            }
            return File.ReadAllBytes(path);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
