using System.Diagnostics;
using System.Text;
using Velmora.Engine;

/// <summary>
/// The dev switch's reload of changed scripts while the game runs (<see cref="ScriptReload"/>): every
/// module <c>require</c> loaded from a changed file, and every behaviour running one, gets the file's new
/// code in place; the rest of the game goes on as it was. New code that fails keeps the old code running
/// and shows the error in the script error panel; a reload that succeeds clears the panel.
/// </summary>
public static class ModuleReloader
{
    // require's own libraries, never a content script
    private static readonly HashSet<string> s_libraries = new(StringComparer.Ordinal)
    {
        "_G", "package", "coroutine", "table", "io", "os", "string", "math", "utf8", "debug",
    };

    /// <summary>Reloads the scripts named by <paramref name="files"/> (paths or asset names; ".lua" optional) in the shared environment.</summary>
    /// <returns>what each file's reload did, one line each, in the order given</returns>
    public static IReadOnlyList<string> Reload(IEnumerable<string> files)
    {
        var env = LuaBehaviour.luaEnv;
        var reload = ScriptReload.For(env);
        var modules = reload.LoadedModules().Where(m => !s_libraries.Contains(m)).ToArray();
        var behaviours = new List<LuaBehaviour>();
        SceneObject.FindObjectsOfType(behaviours, includeInactive: true);
        var lines = new List<string>();
        foreach (var name in files.Select(AssetName).Distinct(StringComparer.OrdinalIgnoreCase))
            lines.Add(ReloadOne(reload, name, modules, behaviours));
        return lines;
    }

    /// <summary>The asset name of a script file: its file name without the extension (as the module loader finds it).</summary>
    public static string AssetName(string file)
    {
        var name = LuaBehaviour.ScriptName(file.Replace('\\', '/'));
        return name.EndsWith(".lua", StringComparison.OrdinalIgnoreCase) ? name[..^4] : name;
    }

    private static string ReloadOne(ScriptReload reload, string name, string[] modules, List<LuaBehaviour> behaviours)
    {
        var matchingModules = modules.Where(m => string.Equals(LuaBehaviour.ScriptName(m), name, StringComparison.OrdinalIgnoreCase)).ToArray();
        var running = behaviours.Where(b => string.Equals(b.ScriptAssetName, name, StringComparison.OrdinalIgnoreCase) && b.ScriptEnvironment is not null).ToArray();
        if (matchingModules.Length == 0 && running.Length == 0)
            return Logged($"dev: {name}.lua changed; no module or behaviour runs it yet");
        if (LuaBehaviour.ScriptSource(name) is not { } source)
            return Logged($"dev: {name}.lua changed but cannot be read now; the old code keeps running");
        var keep = ScriptKeepMarks.Parse(Encoding.UTF8.GetString(LuaSource.WithoutByteOrderMark(source)));
        long started = Stopwatch.GetTimestamp();
        var done = new List<string>();
        int functions = 0, references = 0;
        try
        {
            foreach (var module in matchingModules)
            {
                var count = reload.Module(module, source, name, keep);
                (functions, references) = (functions + count.Functions, references + count.References);
                done.Add($"module \"{module}\"");
            }
            foreach (var behaviour in running)
            {
                var count = reload.Behaviour(behaviour.ScriptEnvironment!, source, LuaBehaviour.ChunkName, keep);
                (functions, references) = (functions + count.Functions, references + count.References);
                done.Add($"behaviour \"{behaviour.SceneObject.Name}\"");
            }
        }
        catch (LuaScriptException e)
        {
            var failed = $"the reload of {name}.lua failed; the old code keeps running{(done.Count > 0 ? " (reloaded before the failure: " + string.Join(", ", done) + ")" : "")}:\n{e.Message}";
            EngineLog.LogException(new LuaScriptException(failed, name));
            return failed;
        }
        ScriptErrorPanel.HideAll();
        var ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        return Logged(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"dev: reloaded {name}.lua in {ms:0.0} ms: {string.Join(", ", done)}; {functions} functions replaced, {references} references to old ones updated, kept: {(keep.Count == 0 ? "none" : string.Join(", ", keep))}"));
    }

    private static string Logged(string line)
    {
        EngineLog.Log(line);
        return line;
    }
}
