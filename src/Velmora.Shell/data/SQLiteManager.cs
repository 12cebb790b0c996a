using System.Diagnostics;
using NLua;
using SQLite;
using Velmora.Engine;

/// <summary>
/// The game's local database "slgDB.db" in the persistent-data folder: the scripts' typed records
/// (<see cref="SLGTypeData"/>) and mails (<see cref="SLGEmailData"/>), stored per player under the
/// current server. The scripts call it on the main thread with JSON text and plain values and get text
/// back, returned or passed to their callback. No operation throws: errors are logged and the call
/// returns empty. The writes of one frame are committed together at the end of the frame; a write the
/// database cannot take now (another program's lock, a disk fault) waits in memory until it can.
/// </summary>
public sealed partial class SQLiteManager : Component
{
    public const string DatabaseName = "slgDB.db";

    private const string DefaultDataType = "default";
    private const string NotConnected = "SQLite not connection";
    private static readonly TimeSpan s_lockWait = TimeSpan.FromMilliseconds(100);

    /// <summary>The connection is open; every operation checks it first.</summary>
    public bool isSQLiteOpen;

    /// <summary>Visible to the scripts.</summary>
    public SQLiteConnection? _connection;

    /// <summary>The current server: stamped into every row written and part of every lookup.</summary>
    private string m_serverID = string.Empty;
    // fetched at Init and held; the store never calls it
    internal SQLiteMgr? m_sqliteMgr;
    private MailKeyQuery? m_mailKeys;

    public SQLiteManager() => Hotfix.TryInvoke(_c__Hotfix0_ctor, this);

    /// <summary>
    /// Opens the database, creating it (from the package's copy when there is one) on first start.
    /// A file that is no database is moved aside with a log line and a new one started; any other
    /// failure, a lock held by another process among them, is logged and leaves the store closed.
    /// </summary>
    public void Init()
    {
        if (Hotfix.TryInvoke(__Hotfix0_Init, this))
            return;
        m_sqliteMgr = LuaBehaviour.luaEnv.GetTable<SQLiteMgr>(ScriptTables.SQLiteMgr);
        Close();
        try
        {
            Open(SQPath(DatabaseName));
        }
        catch (Exception e)
        {
            Log.Error("SQLiteManager: the database cannot be opened; the game goes on without its local store: " + e);
            Close();
        }
    }

    public void SetServerID(string serverID)
    {
        if (Hotfix.TryInvoke(__Hotfix0_SetServerID, this, serverID))
            return;
        m_serverID = serverID ?? string.Empty;
    }

    /// <summary>"{persistent-data folder}/{name}"; a missing file is first copied from the installed package when it ships one.</summary>
    public string SQPath(string DatabaseName)
    {
        if (Hotfix.TryInvoke(__Hotfix0_SQPath, out string? overridden, this, DatabaseName))
            return overridden!;
        var path = string.Format("{0}/{1}", Application.PersistentDataPath, DatabaseName);
        if (File.Exists(path))
            return path;
        EngineLog.Log("Database not in Persistent path");
        var packaged = SQLiteDatabaseFile.ReadPackaged(DatabaseName);
        Directory.CreateDirectory(Application.PersistentDataPath);
        if (packaged is null)
        {
            // an empty database with both tables is what the package would ship
            EngineLog.Log("No " + DatabaseName + " in the package; a new database is made at " + path);
            return path;
        }
        File.WriteAllBytes(path, packaged);
        EngineLog.Log("Database written");
        return path;
    }

    protected override void LateUpdate() => CommitPending();

    protected override void OnApplicationPause(bool pause)
    {
        if (pause)
            CommitPending();
    }

    protected override void OnApplicationQuit() => CommitBeforeClosing();

    protected override void OnDestroy() => Close();

    private void Open(string path)
    {
        bool isNew = !File.Exists(path);
        SQLiteConnection connection;
        try
        {
            connection = Connect(path);
        }
        catch (SQLiteException e) when (e.Result is SQLite3.Result.NonDBFile or SQLite3.Result.Corrupt)
        {
            var aside = SQLiteDatabaseFile.MoveAside(path);
            Log.Error(DatabaseName + " is not a readable database (" + e.Message + "); it was moved to " + aside + " and a new database is started");
            isNew = true;
            connection = Connect(path);
        }
        try
        {
            CreateTables(connection, isNew);
            m_mailKeys = new MailKeyQuery(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
        _connection = connection;
        isSQLiteOpen = true;
    }

    private static SQLiteConnection Connect(string path)
    {
        var connection = new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex, storeDateTimeAsTicks: true);
        try
        {
            connection.BusyTimeout = s_lockWait;
            // the first read of the file: one that is no database, or is locked, fails here
            connection.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master");
            // a commit per frame then costs no wait for the disk
            connection.ExecuteScalar<string>("PRAGMA journal_mode=WAL");
            connection.Execute("PRAGMA synchronous=NORMAL");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CreateTables(SQLiteConnection connection, bool isNew)
    {
        if (isNew)
        {
            connection.DropTable<SLGTypeData>();
            connection.CreateTable<SLGTypeData>();
            connection.DropTable<SLGEmailData>();
            connection.CreateTable<SLGEmailData>();
        }
        else
        {
            // an older file may lack a table or a column; nothing stored is touched
            connection.CreateTable<SLGTypeData>();
            connection.CreateTable<SLGEmailData>();
        }
        // every lookup is by these columns; without the indexes each write scans the table
        connection.Execute("CREATE INDEX IF NOT EXISTS SLGTypeData_Owner ON SLGTypeData (playerPK, DataType, ServerID)");
        connection.Execute("CREATE INDEX IF NOT EXISTS SLGEmailData_Owner ON SLGEmailData (playerPK, DataPK, ServerID)");
    }

    private void Close()
    {
        CommitBeforeClosing();
        m_mailKeys?.Dispose();
        m_mailKeys = null;
        _connection?.Dispose();
        _connection = null;
        isSQLiteOpen = false;
    }

    private bool IsOpen()
    {
        if (isSQLiteOpen && _connection is not null)
            return true;
        EngineLog.Log(NotConnected);
        return false;
    }

    /// <summary>The connection, inside the write transaction the write queue opened.</summary>
    private SQLiteConnection Writing()
    {
        Debug.Assert(InTransaction(), "writes run inside the write queue's transaction");
        return _connection!;
    }

    /// <summary>Runs one operation's database work; an error is logged with its full text.</summary>
    private static bool Try(Action work)
    {
        try
        {
            work();
            return true;
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return false;
        }
    }

    /// <summary>Hands a result to the scripts' callback; the callback's own errors reach the caller.</summary>
    private static void Answer(LuaFunction? responseCall, object result)
    {
        if (responseCall is not null)
            LuaBehaviour.luaEnv.Call(responseCall, [result]);
    }
}
