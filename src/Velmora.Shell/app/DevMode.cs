using System.Text;
using Velmora.Engine;

/// <summary>
/// The developer's switch: the Lua scripts and CSV tables come straight from the content sources instead
/// of the packed package, F5 reloads them (<see cref="ScriptReloader"/>), a script error shows on screen
/// (<see cref="ScriptErrorPanel"/>), the stats overlay is there from the start and every scene change is
/// followed by a leak report (<see cref="LeakWatch"/>). Off unless the
/// executable turns it on before the start scene loads.
/// </summary>
public static class DevMode
{
    public const string ScriptFolderName = "lua";
    public const string TableFolderName = "csv";

    private static SourceFolder? s_scripts;
    private static SourceFolder? s_tables;

    public static bool IsOn => s_scripts is not null;

    /// <summary>Reads scripts from <paramref name="contentFolder"/>/lua and tables from <paramref name="contentFolder"/>/csv from now on.</summary>
    public static void Enable(string contentFolder)
    {
        var scripts = new SourceFolder(Path.Combine(contentFolder, ScriptFolderName), ".lua");
        var tables = new SourceFolder(Path.Combine(contentFolder, TableFolderName), ".csv");
        s_scripts = scripts;
        s_tables = tables;
        LuaBehaviour.ScriptSource = scripts.Read;
        CsvTable.TableSource = name => tables.Read(name) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;
        ForgetTables();
        EngineLog.Log($"dev: scripts from {scripts.Path}, tables from {tables.Path}; F5 reloads them");
    }

    /// <summary>Puts the developer's tools into the scene being built; nothing when the switch is off.</summary>
    public static void AddTools()
    {
        if (!IsOn)
            return;
        new SceneObject(nameof(ScriptReloader)).AddComponent<ScriptReloader>();
        ScriptErrorPanel.Create();
        StatsOverlay.Create();
        LeakSummary.Create();
        LeakWatch.Attach(Player.Require());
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
        s_scripts = null;
        s_tables = null;
        LuaBehaviour.ScriptSource = AssetBundleManager.LoadLuaFileFromAB;
        CsvTable.TableSource = null;
    }

    // tables read before are of another source, or of the sources as they were
    private static void ForgetTables()
    {
        CsvTable.ClearCache();
        BattleConst.Clear();
    }
}
