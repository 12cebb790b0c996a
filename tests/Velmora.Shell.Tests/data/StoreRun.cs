using SQLite;
using Velmora.Engine;
using Velmora.Shell.Tests.Infrastructure;

namespace Velmora.Shell.Tests.Data;

/// <summary>A headless run with an empty persistent-data folder and a <see cref="SQLiteManager"/> on its own object.</summary>
internal sealed class StoreRun : IDisposable
{
    public StoreRun(TestPackage? package = null, bool init = true, string serverID = "1")
    {
        Run = new ShellRun(loadStartScene: false, package: package);
        Store = new SceneObject("SQLite").AddComponent<SQLiteManager>();
        if (!init)
            return;
        Store.Init();
        Store.SetServerID(serverID);
    }

    public ShellRun Run { get; }

    public SQLiteManager Store { get; }

    public static string DatabasePath => Path.Combine(Application.PersistentDataPath, SQLiteManager.DatabaseName);

    public LogCapture Logs => Run.Logs;

    /// <summary>Ends the frame, which commits the frame's writes.</summary>
    public void EndFrame() => Run.Step();

    /// <summary>Reads the file through a connection of its own, as another process would see it.</summary>
    public static List<SLGEmailData> StoredMails()
    {
        using var connection = new SQLiteConnection(DatabasePath);
        return connection.Query<SLGEmailData>("SELECT * FROM SLGEmailData ORDER BY PK");
    }

    /// <summary>A second connection that holds the write lock of the database until disposed, as another program would.</summary>
    public static SQLiteConnection HoldWriteLock()
    {
        var other = new SQLiteConnection(DatabasePath);
        other.Execute("BEGIN IMMEDIATE");
        return other;
    }

    public static List<SLGTypeData> StoredRecords()
    {
        using var connection = new SQLiteConnection(DatabasePath);
        return connection.Query<SLGTypeData>("SELECT * FROM SLGTypeData ORDER BY PK");
    }

    public void Dispose()
    {
        EngineObject.DestroyImmediate(Store.SceneObject);
        Run.Dispose();
    }
}
