using System.Text;
using Velmora.Engine;

/// <summary>
/// The developer's switch: the Lua scripts and CSV tables come straight from the content sources instead
/// of the packed package, a saved script is reloaded in place while the game runs (<see cref="ScriptWatcher"/>,
/// <see cref="ModuleReloader"/>), F5 restarts them (<see cref="ScriptReloader"/>), a script error shows on
/// screen (<see cref="ScriptErrorPanel"/>), the stats overlay is there from the start and every scene change
/// is followed by a leak report (<see cref="LeakWatch"/>), and F4 shows the script profiler
/// (<see cref="ScriptProfilerOverlay"/>). Off unless the executable turns it on before the
/// start scene loads.
/// </summary>
public static class DevMode
{
    public const string ScriptFolderName = "lua";
    public const string TableFolderName = "csv";

    private static string? s_content;
    private static SourceFolder? s_scripts;
    private static SourceFolder? s_tables;
    private static ScriptWatcher? s_watcher;
    private static MainThreadDispatcher? s_watched;

    public static bool IsOn => s_scripts is not null;

    /// <summary>Reads scripts from <paramref name="contentFolder"/>/lua and tables from <paramref name="contentFolder"/>/csv from now on.</summary>
    public static void Enable(string contentFolder)
    {
        var scripts = new SourceFolder(Path.Combine(contentFolder, ScriptFolderName), ".lua");
        var tables = new SourceFolder(Path.Combine(contentFolder, TableFolderName), ".csv");
        s_content = Path.GetFullPath(contentFolder);
        s_scripts = scripts;
        s_tables = tables;
        LuaBehaviour.ScriptSource = scripts.Read;
        CsvTable.TableSource = name => tables.Read(name) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;
        ForgetTables();
        EngineLog.Log($"dev: scripts from {scripts.Path}, tables from {tables.Path}; a saved script reloads in place, F5 restarts them");
    }

    /// <summary>Puts the developer's tools into the scene being built; nothing when the switch is off.</summary>
    public static void AddTools()
    {
        if (!IsOn)
            return;
        new SceneObject(nameof(ScriptReloader)).AddComponent<ScriptReloader>();
        ScriptErrorPanel.Create();
        StatsOverlay.Create();
        ScriptProfilerOverlay.Create();
        LeakSummary.Create();
        LeakWatch.Attach(Player.Require());
        Watch(Player.Require().Dispatcher);
    }

    /// <summary>
    /// Starts the scripts again from the sources as they are now: the cached tables are forgotten and the
    /// application restarts the way the scripts' "ReStart" does, with a new Lua environment.
    /// </summary>
    public static void Reload()
    {
        if (s_scripts is null || s_tables is null || GameStart.Instance is not { } game)
            return;
        var changed = s_scripts.Changed().Concat(s_tables.Changed()).ToArray();
        EngineLog.Log(changed.Length == 0
            ? "dev: reloading the scripts (no source changed)"
            : "dev: reloading the scripts; changed: " + string.Join(", ", changed));
        ForgetTables();
        game.TranslateState(GameStart.ReStartStateName);
    }

    /// <summary>Turns the switch off: the scripts and tables come from the package again.</summary>
    public static void Disable()
    {
        s_watcher?.Dispose();
        s_watcher = null;
        s_watched = null;
        s_content = null;
        s_scripts = null;
        s_tables = null;
        LuaBehaviour.ScriptSource = AssetBundleManager.LoadLuaFileFromAB;
        CsvTable.TableSource = null;
    }

    // one watcher for the process's player: it outlives the restarts, each of which builds the tools anew
    private static void Watch(MainThreadDispatcher dispatcher)
    {
        if (s_content is null || ReferenceEquals(s_watched, dispatcher) || !Directory.Exists(s_content))
            return;
        s_watcher?.Dispose();
        s_watcher = new ScriptWatcher(s_content, [".lua", ".csv"], dispatcher, OnSourcesChanged);
        s_watched = dispatcher;
    }

    private static void OnSourcesChanged(IReadOnlyList<string> files)
    {
        if (!IsOn)
            return;
        var scripts = files.Where(f => f.EndsWith(".lua", StringComparison.OrdinalIgnoreCase)).ToArray();
        var tables = files.Where(f => f.EndsWith(".csv", StringComparison.OrdinalIgnoreCase)).ToArray();
        if (scripts.Length > 0)
            ModuleReloader.Reload(scripts);
        if (tables.Length > 0)
            EngineLog.Log("dev: tables changed (" + string.Join(", ", tables) + "); press F5 to read them again");
    }

    // tables read before are of another source, or of the sources as they were
    private static void ForgetTables()
    {
        CsvTable.ClearCache();
        BattleConst.Clear();
    }
}
