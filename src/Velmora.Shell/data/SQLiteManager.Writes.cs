using System.Diagnostics;
using NLua;
using SQLite;
using SQLitePCL;

// The write queue. Every write is kept, in order, until the transaction that holds it commits: a write
// that meets another program's lock, a full or read-only disk, or a failing one waits in memory
// (bounded) and is run again, each frame for a lock and each second for a disk fault, until it
// commits; the scripts' callback of a write hears true only then. Writes run at once when nothing
// waits before them, so the scripts read what they wrote in the same frame.
public sealed partial class SQLiteManager
{
    private static readonly TimeSpan s_diskRetry = TimeSpan.FromSeconds(1);

    // every write not yet committed, in the order the scripts made them
    private readonly List<StoreWrite> m_writes = [];
    // how many writes at the front of m_writes ran inside the open transaction
    private int m_applied;
    private long m_queuedBytes;
    // why writes wait, while they do; told once per cause
    private string? m_blockedBy;
    // a disk fault is not tried again before this moment (a Stopwatch timestamp)
    private long m_retryAt;

    /// <summary>Writes not committed yet, waiting or inside the frame's transaction.</summary>
    internal int PendingWrites => m_writes.Count;

    /// <summary>Commits the writes made since the last commit, running the waiting ones first; what fails stays queued.</summary>
    internal void CommitPending()
    {
        if (_connection is null)
            return;
        if (m_applied < m_writes.Count)
        {
            if (Stopwatch.GetTimestamp() < m_retryAt)
                return;
            ApplyWaiting(TimeSpan.Zero);
        }
        if (!InTransaction())
            return;
        try
        {
            _connection.Execute("COMMIT");
        }
        catch (SQLiteException e)
        {
            Blocked(e);
            return;
        }
        var committed = m_writes.GetRange(0, m_applied);
        m_writes.RemoveRange(0, m_applied);
        m_applied = 0;
        foreach (var write in committed)
            m_queuedBytes -= write.Size;
        if (m_blockedBy is not null && m_writes.Count == 0)
        {
            Log.Warning($"SQLiteManager: the store writes again; the {committed.Count} writes that waited are stored");
            m_blockedBy = null;
        }
        foreach (var write in committed)
            Tell(write.Committed, true, null);
    }

    /// <summary>Queues one write and runs it at once unless others wait before it; a full queue refuses it.</summary>
    private void Write(string what, int size, Action work, LuaFunction? committed)
    {
        var limits = StoreSettings.Current;
        if (m_writes.Count >= limits.StoreQueueWrites || m_queuedBytes + size > limits.StoreQueueBytes)
        {
            var refusal = $"SQLiteManager: {m_writes.Count} writes ({m_queuedBytes} bytes) wait for the store already"
                + (m_blockedBy is null ? "" : " (" + m_blockedBy + ")") + "; " + what + " is refused";
            Log.Error(refusal);
            Tell(committed, false, refusal);
            return;
        }
        m_writes.Add(new StoreWrite(what, size, work, committed));
        m_queuedBytes += size;
        if (m_applied == m_writes.Count - 1)
            ApplyWaiting(TimeSpan.Zero);
    }

    /// <summary>Runs the writes that wait, in order, in the open transaction (opened first, waiting up to <paramref name="lockWait"/> for the lock).</summary>
    private void ApplyWaiting(TimeSpan lockWait)
    {
        while (m_applied < m_writes.Count)
        {
            var write = m_writes[m_applied];
            try
            {
                if (!InTransaction())
                    Begin(lockWait);
                write.Work();
                m_applied++;
            }
            catch (SQLiteException e) when (MayPass(e.Result))
            {
                Blocked(e);
                return;
            }
            catch (Exception e)
            {
                // the write itself is at fault: it is given up, the ones behind it go on
                Log.Error(e.ToString());
                m_writes.RemoveAt(m_applied);
                m_queuedBytes -= write.Size;
                Tell(write.Committed, false, e.Message);
            }
        }
    }

    // a write transaction that takes the lock at once or fails, so the frame never waits for another program
    private void Begin(TimeSpan lockWait)
    {
        var handle = _connection!.Handle;
        raw.sqlite3_busy_timeout(handle, (int)lockWait.TotalMilliseconds);
        try
        {
            _connection.Execute("BEGIN IMMEDIATE");
        }
        finally
        {
            raw.sqlite3_busy_timeout(handle, (int)s_lockWait.TotalMilliseconds);
        }
    }

    /// <summary>
    /// The store cannot write now: the transaction is rolled back and every write it held waits to be run
    /// again, so a write is never half in. The cause is told when it is new.
    /// </summary>
    private void Blocked(SQLiteException e)
    {
        if (InTransaction())
        {
            try
            {
                _connection!.Execute("ROLLBACK");
            }
            catch (SQLiteException)
            {
                // a transaction SQLite rolled back itself is gone already
            }
        }
        m_applied = 0;
        bool locked = e.Result is SQLite3.Result.Busy or SQLite3.Result.Locked;
        m_retryAt = locked ? 0 : Stopwatch.GetTimestamp() + (long)(s_diskRetry.TotalSeconds * Stopwatch.Frequency);
        var cause = Cause(e);
        if (cause == m_blockedBy)
            return;
        m_blockedBy = cause;
        var told = $"SQLiteManager: {cause}; {m_writes.Count} writes wait in memory and are tried again ({e.Message})";
        if (locked)
            Log.Warning(told);
        else
            Log.Error(told);
    }

    /// <summary>At quit or close: the waiting writes get one more try, waiting a while for another program's lock; what still fails is lost, and told.</summary>
    private void CommitBeforeClosing()
    {
        if (_connection is null || (m_writes.Count == 0 && !InTransaction()))
            return;
        m_retryAt = 0;
        if (m_applied < m_writes.Count)
            ApplyWaiting(TimeSpan.FromSeconds(StoreSettings.Current.StoreCloseWaitSeconds));
        CommitPending();
        if (m_writes.Count == 0)
            return;
        var lost = m_writes.ToArray();
        var told = $"SQLiteManager: the store closes with {lost.Length} writes it could not store ({m_blockedBy}); they are lost";
        Log.Error(told);
        m_writes.Clear();
        m_applied = 0;
        m_queuedBytes = 0;
        foreach (var write in lost)
            Tell(write.Committed, false, told);
    }

    private bool InTransaction() => raw.sqlite3_get_autocommit(_connection!.Handle) == 0;

    // faults of the moment or of the disk, which another try may find gone
    private static bool MayPass(SQLite3.Result result) => result is SQLite3.Result.Busy or SQLite3.Result.Locked
        or SQLite3.Result.Full or SQLite3.Result.IOError or SQLite3.Result.ReadOnly or SQLite3.Result.CannotOpen
        or SQLite3.Result.Perm or SQLite3.Result.NoMem;

    private static string Cause(SQLiteException e) => e.Result switch
    {
        SQLite3.Result.Busy or SQLite3.Result.Locked => "another program holds the database's lock",
        SQLite3.Result.Full => "the disk is full",
        SQLite3.Result.ReadOnly => "the database cannot be written (read-only)",
        SQLite3.Result.Perm or SQLite3.Result.CannotOpen => "the database cannot be written (no permission)",
        _ => "the database cannot be written (" + e.Result + ")",
    };

    /// <summary>Tells a write's callback how it went; its own errors are logged and go no further.</summary>
    private static void Tell(LuaFunction? committed, bool stored, string? error)
    {
        if (committed is null)
            return;
        try
        {
            LuaBehaviour.luaEnv.Call(committed, error is null ? [stored] : [stored, error]);
        }
        catch (Exception e)
        {
            Log.Error("SQLiteManager: a write's callback failed: " + e.Message);
        }
    }
}
