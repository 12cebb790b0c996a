using SQLite;
using SQLitePCL;

/// <summary>
/// Limits of the database connection the scripts' store runs on: no other database file can be attached,
/// no extension loaded, and no pragma that names a file or folder runs. Whatever SQL reaches it, it stays
/// with its own file.
/// </summary>
public static class ScriptDatabaseGuard
{
    private const int Detach = 25;

    // pragmas that point SQLite at other files or folders
    private static readonly HashSet<string> s_filePragmas = new(StringComparer.OrdinalIgnoreCase)
    {
        "temp_store_directory", "data_store_directory",
    };

    // held for the connection's life: SQLite keeps only a pointer to it
    private static readonly strdelegate_authorizer s_authorizer = Authorize;

    public static void Apply(SQLiteConnection connection)
    {
        var handle = connection.Handle;
        raw.sqlite3_limit(handle, raw.SQLITE_LIMIT_ATTACHED, 0);
        raw.sqlite3_db_config(handle, raw.SQLITE_DBCONFIG_ENABLE_LOAD_EXTENSION, 0, out _);
        raw.sqlite3_enable_load_extension(handle, 0);
        raw.sqlite3_set_authorizer(handle, s_authorizer, null);
    }

    private static int Authorize(object? state, int action, string? first, string? second, string? database, string? trigger) => action switch
    {
        raw.SQLITE_ATTACH or Detach => raw.SQLITE_DENY,
        raw.SQLITE_PRAGMA when first is not null && s_filePragmas.Contains(first) => raw.SQLITE_DENY,
        raw.SQLITE_FUNCTION when string.Equals(second, "load_extension", StringComparison.OrdinalIgnoreCase) => raw.SQLITE_DENY,
        _ => raw.SQLITE_OK,
    };
}
