namespace Velmora.LuaApi;

/// <summary>
/// <c>Velmora.LuaApi [--check] [FOLDER]</c>: writes the Lua definition files of the script-visible API into
/// FOLDER (default: the repository's docs/lua-api), or with <c>--check</c> only says whether the files there
/// are current (exit 1 when not). Exit 2 for a usage error.
/// </summary>
public static class LuaApiCommand
{
    public const string DefaultFolder = "docs/lua-api";

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        bool check = args.Contains("--check");
        var rest = args.Where(a => a != "--check").ToArray();
        if (rest.Length > 1 || rest.Any(a => a.StartsWith('-')))
        {
            error.WriteLine("usage: Velmora.LuaApi [--check] [FOLDER]   (default FOLDER: the repository's " + DefaultFolder + ")");
            return 2;
        }
        var folder = rest.Length == 1 ? Path.GetFullPath(rest[0]) : RepositoryFolder(Directory.GetCurrentDirectory());
        if (check)
        {
            var stale = Stale(folder);
            foreach (var name in stale)
                output.WriteLine("stale: " + Path.Combine(folder, name));
            if (stale.Count == 0)
                output.WriteLine($"{folder}: current");
            return stale.Count == 0 ? 0 : 1;
        }
        LuaDefinitions.Write(folder);
        output.WriteLine($"{folder}: {LuaDefinitions.Files().Count} definition files written");
        return 0;
    }

    /// <summary>The definition files in <paramref name="folder"/> that differ from what the API makes now, are missing, or are no longer made.</summary>
    public static IReadOnlyList<string> Stale(string folder)
    {
        var files = LuaDefinitions.Files();
        var stale = files.Where(f => !File.Exists(Path.Combine(folder, f.Key)) || File.ReadAllText(Path.Combine(folder, f.Key)) != f.Value)
            .Select(f => f.Key).ToList();
        if (Directory.Exists(folder))
            stale.AddRange(Directory.EnumerateFiles(folder, "*.lua").Select(Path.GetFileName).Where(n => !files.ContainsKey(n!))!);
        return stale;
    }

    /// <summary>docs/lua-api of the repository <paramref name="start"/> lies in (found by its solution file).</summary>
    public static string RepositoryFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Velmora.slnx")))
                return Path.Combine(dir.FullName, DefaultFolder);
        }
        throw new DirectoryNotFoundException($"no Velmora repository above {start}; name the folder to write");
    }
}
