/*
 * Describes what goes into one bundle before it is packed. FromFolder checks the folder name,
 * takes the optional settings file out of the asset list and has ReadDependencies turn it into
 * bundle file names. ContentBuilder constructs the record for the csv bundle directly, without
 * passing through FromFolder.
 */
using System.Text.Json;
using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>The sources of one bundle: its folder in the content, its asset files and the bundles it depends on (file names).</summary>
internal sealed record BundleSource(string Name, string Folder, IReadOnlyList<string> Files, IReadOnlyList<string> Dependencies)
{
    public string FileName => PackLayout.BundleFileName(Name);

    /// <summary>A folder of bundles/: its name must be a lower-case file name; its "bundle.json" may list dependencies.</summary>
    public static BundleSource FromFolder(string name, IReadOnlyList<string> files, ContentTree tree)
    {
        var folder = $"{PackLayout.BundlesSource}/{name}";
        if (name != name.ToLowerInvariant() || EntryPath.FindProblem(name) is not null)
            throw new PackException(folder, "a bundle folder's name is its file name: lower-case, no separators");
        // Paths are relative to the bundle folder, so only a settings file at its root counts; one
        // in a subfolder stays in the asset list.
        var dependencies = files.Contains(PackLayout.BundleSettingsFile)
            ? ReadDependencies($"{folder}/{PackLayout.BundleSettingsFile}", tree.Read($"{folder}/{PackLayout.BundleSettingsFile}"))
            : [];
        return new BundleSource(name, folder, files.Where(f => f != PackLayout.BundleSettingsFile).ToArray(), dependencies);
    }

    private static string[] ReadDependencies(string file, byte[] json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            if (!document.RootElement.TryGetProperty("dependencies", out var list))
                return [];
            // "ui" and "ui.assetbundle" give the same file name. ToArray runs the query inside the
            // try, so the InvalidOperationException of a non-string entry is caught below; a null
            // or empty string fails the pattern instead.
            return list.EnumerateArray().Select(d => d.GetString() is { Length: > 0 } dependency
                    ? PackLayout.BundleFileName(dependency.EndsWith(".assetbundle", StringComparison.Ordinal) ? dependency[..^".assetbundle".Length] : dependency)
                    : throw new PackException(file, "a dependency is a bundle name"))
                .ToArray();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            throw new PackException(file, $"it is not {{\"dependencies\": [\"<bundle>\", ...]}}: {ex.Message}", ex);
        }
    }
}
