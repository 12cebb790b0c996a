namespace Velmora.Pack;

/// <summary>Checks the bundles' dependencies: each names a bundle of the content, and none leads back to where it started.</summary>
internal static class DependencyCheck
{
    /// <param name="dependencies">bundle file name → the file names it depends on</param>
    /// <param name="settingsFile">the source file that lists a bundle's dependencies, for messages</param>
    public static void Check(IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies, Func<string, string> settingsFile)
    {
        foreach (var (bundle, deps) in dependencies)
        {
            foreach (var dependency in deps)
            {
                if (!dependencies.ContainsKey(dependency))
                    throw new PackException(settingsFile(bundle), $"the dependency '{dependency}' is no bundle of the content");
            }
        }
        var done = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in dependencies.Keys)
            Visit(bundle, [], dependencies, done, settingsFile);
    }

    private static void Visit(string bundle, List<string> path, IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies,
        HashSet<string> done, Func<string, string> settingsFile)
    {
        int at = path.IndexOf(bundle);
        if (at >= 0)
            throw new PackException(settingsFile(path[^1]), $"the dependencies go round in a circle: {string.Join(" → ", path.Skip(at).Append(bundle))}");
        if (done.Contains(bundle))
            return;
        path.Add(bundle);
        foreach (var dependency in dependencies[bundle])
            Visit(dependency, path, dependencies, done, settingsFile);
        path.RemoveAt(path.Count - 1);
        done.Add(bundle);
    }
}
