/*
 * Times two ways of writing the same generated rows to SQLite, with all data under one temp
 * folder. Setup builds the mail contents and opens both stores, Empty clears both tables before
 * each iteration, and each benchmark then writes every row and commits. One invocation per
 * iteration means no benchmark call finds rows left by an earlier one. Cleanup disposes both sides
 * before it deletes the folder.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Data.Sqlite;
using Velmora.Bench.Running;
using Velmora.Engine;

namespace Velmora.Bench.Measures;

/// <summary>
/// Storing 10,000 new mails through <see cref="SQLiteManager.InsertMailData"/> and the frame's commit,
/// against a prepared insert of the same rows into the same table in one transaction with
/// Microsoft.Data.Sqlite. Both start each iteration from an empty table; the rate is mails per second.
/// </summary>
[Measure("sqlite-mails", Operation = "10,000 mails", ThroughputUnit = "mails/s", UnitsPerOperation = Mails)]
[InvocationCount(1)]
public class SqliteMailsMeasure
{
    private const int Mails = 10_000;
    private const string Player = "player-1";

    /// <summary>
    /// The process id keeps the folders of benchmark processes running at the same time apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "velmora-bench-sqlite-" + Environment.ProcessId);
    private string[] _contents = null!;
    private Player _player = null!;
    private SQLiteManager _store = null!;
    private SqliteConnection _baseline = null!;

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(_folder);
        // Built ahead so that formatting stays out of the timed code; index 100 gives "Lord 3"
        // (100 % 97) and "1100 wood".
        _contents = Enumerable.Range(0, Mails).Select(i => $"{{\"from\":\"Lord {i % 97}\",\"title\":\"Battle report {i}\",\"body\":\"Your troops returned with 1{i} wood\"}}").ToArray();
        _player = new Player(new HeadlessBackend(), new ManualClock());
        // Points persistent data into the temp folder, so whatever is stored there goes when
        // Cleanup deletes it.
        Application.PersistentDataPath = Path.Combine(_folder, "persistent");
        Directory.CreateDirectory(Application.PersistentDataPath);
        _store = new SceneObject("SQLite").AddComponent<SQLiteManager>();
        _store.Init();
        _store.SetServerID("1");
        _baseline = new SqliteConnection("Data Source=" + Path.Combine(_folder, "baseline.db"));
        _baseline.Open();
        Execute("CREATE TABLE IF NOT EXISTS SLGEmailData (PK integer primary key autoincrement not null, ServerID varchar, playerPK varchar, DataPK bigint, mailByte varchar, mailType integer)");
    }

    [IterationSetup]
    public void Empty()
    {
        // The deletion is committed here so that it does not weigh on the next timed commit.
        _store.DeleteAll(nameof(SLGEmailData));
        _store.CommitPending();
        Execute("DELETE FROM SLGEmailData");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _baseline.Dispose();
        _player.Dispose();
        // Disposed connections can stay open in the pool and hold the database file, which would
        // block the delete on Windows.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void PreparedInsertInOneTransaction()
    {
        using var transaction = _baseline.BeginTransaction();
        using var insert = _baseline.CreateCommand();
        // Microsoft.Data.Sqlite refuses to execute a command whose Transaction is not the one open
        // on its connection.
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO SLGEmailData (ServerID, playerPK, DataPK, mailByte, mailType) VALUES ($server, $player, $id, $content, $type)";
        var server = insert.Parameters.Add("$server", SqliteType.Text);
        var player = insert.Parameters.Add("$player", SqliteType.Text);
        var id = insert.Parameters.Add("$id", SqliteType.Integer);
        var content = insert.Parameters.Add("$content", SqliteType.Text);
        var type = insert.Parameters.Add("$type", SqliteType.Integer);
        insert.Prepare();
        for (int i = 0; i < Mails; i++)
        {
            server.Value = "1";
            player.Value = Player;
            id.Value = (long)i;
            content.Value = _contents[i];
            type.Value = i % 4;
            insert.ExecuteNonQuery();
        }
        // Without this, disposing the transaction would roll all rows back.
        transaction.Commit();
    }

    [Benchmark]
    public void InsertMailData()
    {
        for (int i = 0; i < Mails; i++)
            _store.InsertMailData(Player, i, i % 4, _contents[i]);
        _store.CommitPending();
    }

    private void Execute(string sql)
    {
        using var command = _baseline.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
