/*
 * Exercises the store's queue when writes cannot reach the file: a lock held by a second
 * connection, a full disk, a read-only folder, a full queue and malformed input. HoldWriteLock or
 * a small Tmpfs causes the trouble, frames are stepped so the store can retry, and Outcomes
 * records in order what each write's callback heard. StoreSettings.Current is shared, so tests
 * that need other limits set it before making their StoreRun and Dispose puts it back.
 */
using NLua;
using SQLite;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;
using Velmora.Testing;

namespace Velmora.Shell.Tests.Data;

/// <summary>Writes that meet another program's lock or a disk fault wait in memory, in order, and are stored once they can be; the callback hears it only then.</summary>
public sealed class SQLiteWriteQueueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this holds the settings from before the test
    /// changed them.
    /// </summary>
    private readonly StoreSettings _settings = StoreSettings.Current;

    public void Dispose() => StoreSettings.Current = _settings;

    [Fact]
    public void Writes_during_another_programs_lock_wait_in_order_and_are_stored_once_it_is_released()
    {
        using var run = new StoreRun();
        var heard = new Outcomes();
        run.Store.InsertMailData("p1", 1, 1, "before", heard.Next("before"));
        run.EndFrame();

        using (StoreRun.HoldWriteLock())
        {
            run.Store.InsertMailData("p1", 2, 1, "first while locked", heard.Next("first"));
            run.Store.InsertData("""{"PK":0,"playerPK":"p1","DataPK":3,"DataType":"Settings","Data":"x"}""", heard.Next("record"));
            run.Store.UpdataMailData("p1", 2, 1, "second while locked", heard.Next("second"));
            // Several frames pass under the lock, yet the warning below is logged once and not per
            // retry.
            run.Run.Step(5);

            Assert.Equal(3, run.Store.PendingWrites);
            // The three waiting callbacks stay silent: a callback hears true only when its write
            // is stored.
            Assert.Equal(["before:true"], heard.All);
            // The text says 1 although three writes end up waiting, because it is logged when the
            // first one meets the lock.
            Assert.Single(run.Logs.All, l => l.Type == LogType.Warning && l.Message.Contains("SQLiteManager: another program holds the database's lock; 1 writes wait in memory and are tried again", StringComparison.Ordinal));
            Assert.DoesNotContain(run.Logs.All, l => l.Type == LogType.Error);
        }

        run.EndFrame();
        Assert.Equal(0, run.Store.PendingWrites);
        Assert.Equal(["before:true", "first:true", "record:true", "second:true"], heard.All);
        // the second write of mail 2 replaced the first: they ran in the order they were made
        Assert.Equal(["before", "second while locked"], StoreRun.StoredMails().Select(m => m.mailByte));
        Assert.Equal(["x"], StoreRun.StoredRecords().Select(r => r.Data));
        Assert.Contains(run.Logs.All, l => l.Message.Contains("the store writes again; the 3 writes that waited are stored", StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_made_while_others_wait_never_overtakes_them_even_once_the_lock_is_gone()
    {
        using var run = new StoreRun();
        using (StoreRun.HoldWriteLock())
        {
            // Both writes address the same mail, so the row that remains shows which ran last. If
            // "new" overtook this one, "old" would be left.
            run.Store.InsertMailData("p1", 1, 1, "old");
            run.EndFrame();
        }

        // the lock went between frames: the new write still waits for the old one
        run.Store.InsertMailData("p1", 1, 1, "new");
        run.EndFrame();

        Assert.Equal(["new"], StoreRun.StoredMails().Select(m => m.mailByte));
    }

    [Fact]
    public void Closing_the_store_waits_for_the_lock_a_while_and_stores_the_waiting_writes()
    {
        StoreSettings.Current = new StoreSettings { StoreCloseWaitSeconds = 20 };
        using var run = new StoreRun();
        // Not in a using, because the release thread disposes it while this thread is blocked in
        // closing the store.
        var other = StoreRun.HoldWriteLock();
        run.Store.InsertMailData("p1", 1, 1, "waited");
        run.EndFrame();
        var release = new Thread(() =>
        {
            // The lock goes after 0.7 seconds, well inside the 20 seconds the store may wait on
            // closing.
            Thread.Sleep(700);
            other.Dispose();
        });
        release.Start();

        EngineObject.DestroyImmediate(run.Store.SceneObject);
        // Makes sure the other connection is gone before the file is read.
        Assert.True(release.Join(TimeSpan.FromSeconds(10)));

        Assert.Equal(["waited"], StoreRun.StoredMails().Select(m => m.mailByte));
    }

    [Fact]
    public void Writes_that_cannot_be_stored_before_the_store_closes_are_told_lost()
    {
        // With no time to wait, closing gives up on the lock at once.
        StoreSettings.Current = new StoreSettings { StoreCloseWaitSeconds = 0 };
        using var run = new StoreRun();
        var heard = new Outcomes();
        using (StoreRun.HoldWriteLock())
        {
            run.Store.InsertMailData("p1", 1, 1, "never stored", heard.Next("mail"));
            // Has to happen inside the using; once the lock is released, the write could be
            // stored.
            EngineObject.DestroyImmediate(run.Store.SceneObject);
        }

        var outcome = Assert.Single(heard.All);
        Assert.StartsWith("mail:false:SQLiteManager: the store closes with 1 writes it could not store (another program holds the database's lock)", outcome, StringComparison.Ordinal);
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("they are lost", StringComparison.Ordinal));
        Assert.Empty(StoreRun.StoredMails());
    }

    [Fact]
    public void A_full_queue_refuses_the_next_write_and_tells_its_callback()
    {
        // Room for two waiting writes, so the third one made under the lock is refused.
        StoreSettings.Current = new StoreSettings { StoreQueueWrites = 2 };
        using var run = new StoreRun();
        var heard = new Outcomes();
        using (StoreRun.HoldWriteLock())
        {
            run.Store.InsertMailData("p1", 1, 1, "a", heard.Next("a"));
            run.Store.InsertMailData("p1", 2, 1, "b", heard.Next("b"));
            run.Store.InsertMailData("p1", 3, 1, "c", heard.Next("c"));
            run.EndFrame();

            // The refused write hears false while the lock is still held; a and b go on waiting
            // and are not dropped to make room.
            Assert.Single(heard.All, o => o.StartsWith("c:false:SQLiteManager: 2 writes (", StringComparison.Ordinal) && o.EndsWith("InsertMailData is refused", StringComparison.Ordinal));
        }
        run.EndFrame();

        Assert.Equal(["a", "b"], StoreRun.StoredMails().Select(m => m.mailByte));
        // Two successes and one refusal: each of the three callbacks is called once.
        Assert.Equal(3, heard.All.Count);
    }

    /// <summary>
    /// The second case is valid JSON but holds no record, and it is refused like the first.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    public void A_write_of_malformed_JSON_is_refused_at_once_and_the_callback_hears_why(string json)
    {
        using var run = new StoreRun();
        var heard = new Outcomes();

        run.Store.InsertData(json, heard.Next("bad"));
        run.Store.InsertMailData("p1", 1, 1, "fine", heard.Next("good"));
        run.EndFrame();

        Assert.Equal(2, heard.All.Count);
        // The refusal comes first because it does not wait for a commit, and it does not hold up
        // the good write that follows.
        Assert.StartsWith("bad:false:", heard.All[0], StringComparison.Ordinal);
        Assert.Equal("good:true", heard.All[1]);
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("JsonException", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void A_full_disk_is_told_once_the_game_goes_on_and_the_waiting_writes_are_stored_when_space_comes_back()
    {
        using var run = new StoreRun(init: false);
        using var disk = OpenOnSmallDisk(run, 4096);
        var heard = new Outcomes();
        run.EndFrame();
        disk.Fill();

        // Eight such mails come to more than 512 KiB of text, written after the disk has been
        // filled.
        var big = new string('m', 64 * 1024);
        for (int i = 0; i < 8; i++)
            run.Store.InsertMailData("p1", i, 1, big + i, heard.Next("mail" + i));
        // Spreads three frames over more than a second, so retries come due, and the error must
        // still be logged just once.
        for (int i = 0; i < 3; i++)
        {
            run.EndFrame();
            Thread.Sleep(400);
        }

        Assert.Empty(heard.All);
        Assert.Single(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("SQLiteManager: the disk is full; ", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Logs.All, l => l.Type == LogType.Exception);

        disk.Free();
        // Steps as many frames as it takes, since a retry after a disk fault need not fall on the
        // next frame.
        run.Run.StepUntil(() => run.Store.PendingWrites == 0, "the waiting writes");
        Assert.Equal(Enumerable.Range(0, 8).Select(i => $"mail{i}:true"), heard.All);
        Assert.Equal(8, StoreRun.StoredMails().Count);
    }

    [SkippableFact]
    public void A_read_only_data_folder_leaves_the_store_closed_with_a_clear_error_and_a_later_init_opens_it_again()
    {
        using var run = new StoreRun(init: false);
        using var disk = OpenOnSmallDisk(run, 2048);
        run.Store.InsertMailData("p1", 1, 1, "before");
        // Closing commits the first mail and releases the file before the folder is made
        // read-only.
        EngineObject.DestroyImmediate(run.Store.SceneObject);
        disk.ReadOnly();
        var store = new SceneObject("SQLite again").AddComponent<SQLiteManager>();
        var heard = new Outcomes();

        store.Init();
        store.InsertMailData("p1", 2, 1, "refused", heard.Next("mail"));
        run.EndFrame();

        Assert.False(store.isSQLiteOpen);
        Assert.Contains(run.Logs.All, l => l.Type == LogType.Error && l.Message.Contains("SQLiteManager: the database cannot be opened; the game goes on without its local store", StringComparison.Ordinal));
        // Without a connection the write is not queued for a later Init; its callback hears false
        // with the same text that is logged.
        Assert.Equal(["mail:false:SQLite not connection"], heard.All);

        disk.Writable();
        store.Init();
        store.SetServerID("1");
        store.InsertMailData("p1", 2, 1, "after");
        run.EndFrame();
        Assert.Equal(["before", "after"], StoreRun.StoredMails().Select(m => m.mailByte));
        // This is not run.Store, so the test closes it itself. The disk is declared after the run
        // and so disposed before it, and the store must have let go of its files by then.
        EngineObject.DestroyImmediate(store.SceneObject);
    }

    /// <summary>Opens the run's store with the data folder on a small disk of its own; skips the test where none can be mounted.</summary>
    private static Tmpfs OpenOnSmallDisk(StoreRun run, int kilobytes)
    {
        // Checked before mounting. The mount must then come before Init, so that the database is
        // made on the small disk; callers therefore start their run with init: false. The returned
        // disk is the caller's to dispose.
        Skip.If(Tmpfs.Unavailable is not null, Tmpfs.Unavailable);
        var disk = Tmpfs.Over(Application.PersistentDataPath, kilobytes * 1024L);
        run.Store.Init();
        run.Store.SetServerID("1");
        return disk;
    }

    /// <summary>Write callbacks for the scripts that note, in order, which write heard what.</summary>
    private sealed class Outcomes
    {
        /// <summary>
        /// The Lua environment is shared between tests, so a number gives each instance a table of
        /// its own.
        /// </summary>
        private static int s_next;
        private readonly string _table = "outcomes" + Interlocked.Increment(ref s_next);

        public Outcomes() => LuaBehaviour.luaEnv.DoString($"{_table} = {{}}", "outcomes");

        public IReadOnlyList<string> All
        {
            get
            {
                // The entries are joined in Lua and split again here, so a message containing a
                // line break would count as two.
                LuaBehaviour.luaEnv.DoString($"{_table}_joined = table.concat({_table}, '\\n')", "outcomes");
                var joined = (string)LuaBehaviour.luaEnv[_table + "_joined"]!;
                // Splitting an empty text would give one empty entry, so an untouched table is
                // answered with an empty list.
                return joined.Length == 0 ? [] : joined.Split('\n');
            }
        }

        /// <summary>
        /// The name becomes part of a Lua identifier, so it may hold letters, digits and
        /// underscores. A call with false and "SQLite not connection" under the name mail appends
        /// "mail:false:SQLite not connection"; a call with true and no error appends "mail:true".
        /// </summary>
        public LuaFunction Next(string name)
        {
            LuaBehaviour.luaEnv.DoString(
                $"{_table}_{name} = function(ok, err) {_table}[#{_table} + 1] = '{name}:' .. tostring(ok) .. (err and (':' .. err) or '') end", "outcome");
            return (LuaFunction)LuaBehaviour.luaEnv[_table + "_" + name]!;
        }
    }
}
