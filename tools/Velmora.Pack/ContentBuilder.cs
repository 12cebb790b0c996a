/*
 * Turns a content tree into the bytes of its bundles, held in memory and keyed by file name. Build
 * drives the work: BundleSources settles the list of bundles, PackAssets decodes and writes the
 * assets of each, and the decoded assets are kept in a catalog. The dependency and template
 * reference checks run over that catalog only after the last bundle is packed, since a bundle may
 * refer to one that sorts after it. The manifest, the Lua code and the optional built-in resources
 * follow.
 */
using Res;
using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>
/// Builds one content version from its sources: a bundle per folder of "bundles/", the "csv" bundle of
/// the tables, the manifest of them all, the packed Lua code and (when asked) the built-in resources. Every asset is
/// decoded as the client would decode it; the first fault stops the build with a <see cref="PackException"/>.
/// </summary>
internal sealed class ContentBuilder(ContentTree tree, IProgress<string>? progress, string prefix, bool withBuiltin)
{
    private const string LuaExtension = ".lua";
    private const string CsvExtension = ".csv";

    /// <summary>
    /// Top-level names that Build accepts without a skip report. Being listed does not mean being
    /// packed: Build reads nothing from UpdateSource, and BuiltinSource only when withBuiltin is
    /// set.
    /// </summary>
    private static readonly string[] s_sourceFolders =
        [PackLayout.BundlesSource, PackLayout.CsvSource, PackLayout.LuaSource, PackLayout.BuiltinSource, PackLayout.UpdateSource];

    public BuiltContent Build()
    {
        // A file lying at the root counts as its own top name, so it is reported too. Skipping is
        // only a report, not a failure.
        foreach (var top in tree.Paths.Select(p => p.Split('/')[0]).Distinct().Where(t => !s_sourceFolders.Contains(t)))
            Report($"skipping {top} (not a content folder)");
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var dependencies = new SortedDictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal);
        var catalog = new SortedDictionary<string, List<PackedAsset>>(StringComparer.Ordinal);
        foreach (var bundle in BundleSources())
        {
            Report($"packing {bundle.FileName} …");
            var writer = new BundleWriter(bundle.FileName);
            catalog[bundle.FileName] = PackAssets(bundle.Folder, bundle.Files, writer, namesKeepFolders: false);
            files[bundle.FileName] = writer.ToArray();
            dependencies[bundle.FileName] = bundle.Dependencies;
        }
        // The lambda maps a bundle's file name back to its settings file by cutting the extension,
        // so that a fault names the file to edit.
        DependencyCheck.Check(dependencies, file => $"{PackLayout.BundlesSource}/{file[..^ResDefine.ABExtName.Length]}/{PackLayout.BundleSettingsFile}");
        var references = new TemplateReferenceCheck(catalog, dependencies);
        foreach (var (bundle, assets) in catalog)
            references.CheckBundle(bundle, assets);
        Report($"packing {ResDefine.ManifestFileName} …");
        // The dependencies map has a key for each packed bundle, even one with an empty list, so
        // the manifest covers them all. The manifest itself and the Lua file are not in it.
        files[ResDefine.ManifestFileName] = new BundleWriter(ResDefine.ManifestFileName)
            .Add(BundleManifest.AssetName, AssetKind.BundleManifest, BundleManifest.AssetName + ".json", BundleManifest.ToJson(dependencies))
            .ToArray();
        Report($"packing {ResDefine.LuaAssetName} …");
        files[ResDefine.LuaAssetName] = PackLua();
        // Created even when built-ins are not wanted, so the result carries an empty writer rather
        // than null.
        var builtin = new BundleWriter(PackLayout.BuiltinResourcesFolder);
        if (withBuiltin)
        {
            Report("packing built-in resources …");
            // Built-in names keep their folders: "ui/icon.png" becomes "ui/icon" here, but "icon"
            // in a bundle. This must come after the catalog is complete, as the checker holds it.
            references.CheckBuiltin(PackAssets(PackLayout.BuiltinSource, tree.Under(PackLayout.BuiltinSource), builtin, namesKeepFolders: true));
        }
        return new BuiltContent(files, builtin);
    }

    /// <summary>Adds the folder's assets to the writer, each checked by decoding it; returns them decoded.</summary>
    private List<PackedAsset> PackAssets(string folder, IReadOnlyList<string> files, BundleWriter writer, bool namesKeepFolders)
    {
        var packed = new List<PackedAsset>();
        foreach (var asset in AssetFileClassifier.Classify(folder, files, namesKeepFolders))
        {
            var path = $"{folder}/{asset.File}";
            var bytes = tree.Read(path);
            var meta = asset.Meta is null ? null : tree.Read($"{folder}/{asset.Meta}");
            // Goes by extension, not by asset kind, so a .csv inside a bundle folder is checked as
            // a table as well.
            if (asset.File.EndsWith(CsvExtension, StringComparison.OrdinalIgnoreCase))
                CsvTableCheck.Check(path, bytes);
            object decoded;
            if (meta is null)
            {
                decoded = Validate(path, asset.Name, asset.Kind, bytes, null);
            }
            else
            {
                // the image first, so that a fault of the description is reported against the description
                Validate(path, asset.Name, AssetKind.Texture2D, bytes, null);
                decoded = Validate($"{folder}/{asset.Meta}", asset.Name, asset.Kind, bytes, meta);
            }
            writer.Add(asset.Name, asset.Kind, asset.File, bytes, asset.Meta, meta);
            packed.Add(new PackedAsset(asset.Name, path, BundleWriter.AssetFolder + asset.File, decoded));
        }
        return packed;
    }

    private IEnumerable<BundleSource> BundleSources()
    {
        var sources = new List<BundleSource>();
        foreach (var group in tree.Under(PackLayout.BundlesSource).GroupBy(f => f.Split('/')[0], StringComparer.Ordinal))
        {
            // A file directly under bundles/ has no slash, so its whole path equals the group key.
            if (group.Any(f => f == group.Key))
                throw new PackException($"{PackLayout.BundlesSource}/{group.Key}", "only bundle folders belong under bundles/");
            // Cuts the folder and its slash: in group "ui", "ui/a/b.png" becomes "a/b.png".
            sources.Add(BundleSource.FromFolder(group.Key, group.Select(f => f[(group.Key.Length + 1)..]).ToArray(), tree));
        }
        var tables = tree.Under(PackLayout.CsvSource);
        if (tables.Count > 0)
        {
            // An exact comparison is enough, because FromFolder has already refused folder names
            // with capitals.
            if (sources.Any(s => s.Name == PackLayout.CsvBundleName))
                throw new PackException($"{PackLayout.BundlesSource}/{PackLayout.CsvBundleName}", "the csv bundle is made from csv/; there can't be a bundle folder of that name");
            foreach (var table in tables)
            {
                if (table.Contains('/') || !table.EndsWith(CsvExtension, StringComparison.OrdinalIgnoreCase))
                    throw new PackException($"{PackLayout.CsvSource}/{table}", "only tables (.csv) belong directly under csv/");
            }
            sources.Add(new BundleSource(PackLayout.CsvBundleName, PackLayout.CsvSource, tables, []));
        }
        // Not an iterator method: the layout checks above have run for every source before Build
        // packs its first bundle.
        return sources.OrderBy(s => s.FileName, StringComparer.Ordinal);
    }

    private byte[] PackLua()
    {
        var writer = new BundleWriter(ResDefine.LuaAssetName);
        // Ignores case, so "a/Main.lua" and "b/main.lua" collide; the path is kept as the value to
        // name the earlier script in the message.
        var modules = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var script in tree.Under(PackLayout.LuaSource))
        {
            var path = $"{PackLayout.LuaSource}/{script}";
            if (!script.EndsWith(LuaExtension, StringComparison.Ordinal))
                throw new PackException(path, "only Lua scripts (.lua) belong under lua/");
            // The module name drops the folders, so "net/Login.lua" is module "Login", while the
            // entry in the writer keeps the full script path.
            var module = Path.GetFileNameWithoutExtension(script);
            if (!modules.TryAdd(module, path))
                throw new PackException(path, $"the module name '{module}' is taken by {modules[module]}");
            writer.Add(module, AssetKind.TextAsset, script, tree.Read(path));
        }
        // scrambled in place; the client unscrambles with the same key
        return CodeHelper.CodeBytes(writer.ToArray(), CodeType.Lua);
    }

    /// <summary>
    /// Decodes one asset and turns the listed decoding failures into a PackException that names the
    /// source file; other exception types pass through unchanged.
    /// </summary>
    private static object Validate(string file, string name, AssetKind kind, byte[] bytes, byte[]? meta)
    {
        try
        {
            return AssetValidator.Validate(name, kind, bytes, meta);
        }
        catch (Exception ex) when (ex is InvalidDataException or TemplateException or ArgumentException)
        {
            throw new PackException(file, ex.Message, ex);
        }
    }

    private void Report(string line) => progress?.Report(prefix + line);
}
