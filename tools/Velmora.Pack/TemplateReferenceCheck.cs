/*
 * Walks the references that decoded templates and scenes report and throws at the first one that
 * does not resolve. A path is split into bundle and asset name, the bundle name is matched to a
 * key of the bundles map, and the asset is looked up there by name and type, then its sprite if
 * one is named. The two entry points differ in scope: one gathers the bundle's dependency closure
 * and refuses targets outside it, the other tries the built-in resources before the bundles.
 */
using Res;
using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>
/// Checks the assets that templates and scenes name: a bundle's template may name assets of its own bundle
/// and of the bundles it depends on (at any level), which the client has loaded with it; a built-in template
/// may name built-in resources by path and assets of any bundle. The asset must be there with the kind the
/// field takes, and an atlas must have the sprite.
/// </summary>
internal sealed class TemplateReferenceCheck(
    IReadOnlyDictionary<string, List<PackedAsset>> bundles,
    IReadOnlyDictionary<string, IReadOnlyList<string>> dependencies)
{
    public void CheckBundle(string bundle, IReadOnlyList<PackedAsset> assets)
    {
        // Breadth-first walk that starts with the bundle itself. Add returns false for a bundle
        // already seen, so each is queued once and even a cycle ends. Every bundle reached needs
        // its own key in dependencies, or the lookup throws.
        var reachable = new HashSet<string>(StringComparer.Ordinal) { bundle };
        var queue = new Queue<string>([bundle]);
        while (queue.TryDequeue(out var next))
        {
            foreach (var dependency in dependencies[next])
            {
                if (reachable.Add(dependency))
                    queue.Enqueue(dependency);
            }
        }
        foreach (var template in assets)
        {
            foreach (var reference in References(template))
            {
                var (bundleName, assetName) = Split(reference.Path);
                var target = bundleName.Length == 0 ? bundle : BundleFile(bundleName);
                if (target is null)
                    throw Fail(template, reference, $"the bundle '{bundleName}' is no bundle of the content");
                if (!reachable.Contains(target))
                    throw Fail(template, reference, $"'{target}' is not among the dependencies of '{bundle}' (list it in its {PackLayout.BundleSettingsFile})");
                Find(template, reference, target, assetName);
            }
        }
    }

    public void CheckBuiltin(IReadOnlyList<PackedAsset> builtin)
    {
        foreach (var template in builtin)
        {
            foreach (var reference in References(template))
            {
                // The whole path is tried first, so a built-in resource wins over a bundle asset
                // that the same path could name.
                if (builtin.Any(a => a.Answers(reference.Path, reference.Type)))
                {
                    CheckSprite(template, reference, builtin.First(a => a.Answers(reference.Path, reference.Type)));
                    continue;
                }
                var (bundleName, assetName) = Split(reference.Path);
                var target = BundleFile(bundleName)
                    ?? throw Fail(template, reference, $"it is no built-in resource, and '{bundleName}' is no bundle of the content");
                Find(template, reference, target, assetName);
            }
        }
    }

    private void Find(PackedAsset template, TemplateAssetReference reference, string bundle, string assetName)
    {
        var asset = bundles[bundle].FirstOrDefault(a => a.Answers(assetName, reference.Type))
            ?? throw Fail(template, reference, $"'{bundle}' has no {reference.Type.Name} named '{assetName}'");
        CheckSprite(template, reference, asset);
    }

    /// <summary>
    /// A reference without a sprite passes; with one, the cast needs the matched asset to decode to
    /// a SpriteAtlas.
    /// </summary>
    private static void CheckSprite(PackedAsset template, TemplateAssetReference reference, PackedAsset atlas)
    {
        if (reference.Sprite is { } sprite && ((SpriteAtlas)atlas.Decoded).GetSprite(sprite) is null)
            throw Fail(template, reference, $"the atlas '{reference.Path}' has no sprite '{sprite}'");
    }

    /// <summary>
    /// Matches without regard to case but returns the key as the map spells it, which the ordinal
    /// set of reachable bundles needs; null when no bundle matches.
    /// </summary>
    private string? BundleFile(string name)
    {
        var file = name.EndsWith(ResDefine.ABExtName, StringComparison.OrdinalIgnoreCase) ? name : PackLayout.BundleFileName(name);
        return bundles.Keys.FirstOrDefault(b => string.Equals(b, file, StringComparison.OrdinalIgnoreCase));
    }

    private static IReadOnlyList<TemplateAssetReference> References(PackedAsset asset) => asset.Decoded switch
    {
        ObjectTemplate template => template.GetAssetReferences(),
        JsonSceneTemplate scene => scene.GetAssetReferences(),
        _ => [],
    };

    private static (string Bundle, string Asset) Split(string path)
    {
        // Only the last slash separates: "ui/common/icon" gives "ui/common" and "icon", while
        // "icon" gives an empty bundle name.
        int slash = path.LastIndexOf('/');
        return slash < 0 ? (string.Empty, path) : (path[..slash], path[(slash + 1)..]);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after "?? throw".
    /// </summary>
    private static PackException Fail(PackedAsset template, TemplateAssetReference reference, string problem) =>
        new(template.Source, $"{reference.Where}: the asset '{reference.Path}': {problem}");
}
