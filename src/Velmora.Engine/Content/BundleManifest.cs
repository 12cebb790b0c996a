using System.Text;
using System.Text.Json;

namespace Velmora.Engine;

/// <summary>
/// Every bundle of a build with its dependencies (bundle file names). <see cref="GetAllDependencies"/>
/// follows them through all levels, nearest first, each once, in a stable order; a cycle is reported
/// and cut, and a dependency the manifest does not list is reported and kept.
/// </summary>
public sealed class BundleManifest : EngineObject
{
    public const string AssetName = "AssetBundleManifest";
    private readonly Dictionary<string, string[]> _direct;
    private readonly Dictionary<string, string[]> _all = new(StringComparer.Ordinal);
    private readonly Lock _lock = new();

    public BundleManifest(string name, IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies) : base(name)
    {
        _direct = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (bundle, deps) in dependencies)
            _direct[bundle] = deps.ToArray();
    }

    public static BundleManifest FromJson(string name, ReadOnlySpan<byte> json)
    {
        var data = ContentJsonContext.Read(json, ContentJsonContext.Default.BundleManifestData, $"manifest '{name}'");
        return new BundleManifest(name, data.Bundles.ToDictionary(b => b.Key, b => b.Value?.Dependencies ?? [], StringComparer.Ordinal));
    }

    /// <summary>The manifest JSON for these bundles, written in name order so the same bundles give the same bytes.</summary>
    public static byte[] ToJson(IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteStartObject("bundles");
            foreach (var bundle in dependencies.Keys.Order(StringComparer.Ordinal))
            {
                writer.WriteStartObject(bundle);
                writer.WriteStartArray("dependencies");
                foreach (var dependency in dependencies[bundle])
                    writer.WriteStringValue(dependency);
                writer.WriteEndArray();
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>Every bundle the manifest lists, in name order.</summary>
    public string[] GetAllAssetBundles() => _direct.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The bundle's own dependencies as listed; none for a bundle the manifest does not know.</summary>
    public string[] GetDirectDependencies(string assetBundleName) =>
        _direct.TryGetValue(assetBundleName, out var deps) ? (string[])deps.Clone() : [];

    /// <summary>The dependencies through all levels: the direct ones in their order, then theirs, and so on; each once.</summary>
    public string[] GetAllDependencies(string assetBundleName)
    {
        lock (_lock)
        {
            if (!_all.TryGetValue(assetBundleName, out var all))
                _all[assetBundleName] = all = Resolve(assetBundleName);
            return (string[])all.Clone();
        }
    }

    private string[] Resolve(string start)
    {
        ReportCycle(start);
        var result = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { start };
        var level = new Queue<string>([start]);
        while (level.Count > 0)
        {
            var bundle = level.Dequeue();
            if (!_direct.TryGetValue(bundle, out var deps))
            {
                if (bundle != start)
                    EngineLog.LogWarning($"Bundle manifest '{Name}': '{bundle}' is a dependency but the manifest does not list it.");
                continue;
            }
            foreach (var dep in deps)
            {
                if (seen.Add(dep))
                {
                    result.Add(dep);
                    level.Enqueue(dep);
                }
            }
        }
        return result.ToArray();
    }

    /// <summary>Logs the first dependency cycle reachable from the bundle, if there is one.</summary>
    private void ReportCycle(string start)
    {
        var path = new List<string>();
        var onPath = new HashSet<string>(StringComparer.Ordinal);
        var done = new HashSet<string>(StringComparer.Ordinal);
        var cycle = FindCycle(start, path, onPath, done);
        if (cycle is not null)
            EngineLog.LogError($"Bundle manifest '{Name}': the dependencies of '{start}' go round in a circle: {cycle}.");
    }

    private string? FindCycle(string bundle, List<string> path, HashSet<string> onPath, HashSet<string> done)
    {
        if (onPath.Contains(bundle))
        {
            var text = new StringBuilder();
            foreach (var step in path.SkipWhile(p => p != bundle))
                text.Append(step).Append(" → ");
            return text.Append(bundle).ToString();
        }
        if (!done.Add(bundle) || !_direct.TryGetValue(bundle, out var deps))
            return null;
        path.Add(bundle);
        onPath.Add(bundle);
        foreach (var dep in deps)
        {
            if (FindCycle(dep, path, onPath, done) is { } cycle)
                return cycle;
        }
        path.RemoveAt(path.Count - 1);
        onPath.Remove(bundle);
        return null;
    }
}
