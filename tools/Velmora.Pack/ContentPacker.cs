using System.Text.Json;
using Res;
using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>
/// Turns the content sources into what an install holds (see <see cref="PackLayout"/>): the bundles, the
/// manifest, the packed Lua code, the file list, the built-in resources, the installed package and, when
/// the content has an "update/" folder, the update set of the raised version. The same sources give the
/// same bytes. Bad content throws <see cref="PackException"/> and leaves the output folder as it was.
/// </summary>
public static class ContentPacker
{
    public static PackResult Pack(string contentDir, string outDir, IProgress<string>? progress = null)
    {
        var content = Path.GetFullPath(contentDir);
        var output = Path.GetFullPath(outDir);
        if (!Directory.Exists(content))
            throw new DirectoryNotFoundException($"There is no content folder '{content}'.");
        if ((output + Path.DirectorySeparatorChar).StartsWith(content + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException($"The output folder '{output}' lies inside the content folder '{content}'.", nameof(outDir));
        // the shell's components must be known before templates are checked against them
        ComponentTypes.Load();

        var tree = ContentTree.FromFolder(content);
        using var staging = StagingFolder.Create(output);
        var packageVersion = new AppVersion(PackLayout.PackageVersion);
        var built = new ContentBuilder(tree.Without(PackLayout.UpdateSource), progress, string.Empty, withBuiltin: true).Build();
        var bundleFolder = Path.Combine(staging.Path, PackLayout.BundleFolder);
        WriteFiles(bundleFolder, built.Files,
            FileList.Create(built.Files, packageVersion, ResUpdateState.FirstExtract, string.Empty, (_, _) => PackLayout.PackageVersion));
        built.Builtin.WriteFolder(Path.Combine(staging.Path, PackLayout.BuiltinResourcesFolder));
        progress?.Report($"writing {PackLayout.PackageFileName} …");
        WritePackage(Path.Combine(staging.Path, PackLayout.PackageFileName), bundleFolder);

        var updateVersion = PackUpdate(tree, packageVersion, built, staging.Path, progress);
        File.WriteAllText(Path.Combine(staging.Path, PackLayout.StampFileName), ContentStamp.Compute(tree));
        staging.Commit();
        progress?.Report($"packed {content} into {output}");
        return ResultIn(output, updateVersion?.ToString());
    }

    /// <summary>What an earlier pack left in the output folder.</summary>
    public static PackResult Describe(string outDir)
    {
        var output = Path.GetFullPath(outDir);
        var updates = Path.Combine(output, PackLayout.UpdateFolder, PackLayout.UpdatePlatformFolder);
        var version = Directory.Exists(updates)
            ? Directory.EnumerateDirectories(updates).Select(Path.GetFileName).Max(StringComparer.Ordinal)
            : null;
        return ResultIn(output, version);
    }

    private static PackResult ResultIn(string output, string? updateVersion) =>
        new(output, Path.Combine(output, PackLayout.PackageFileName), Path.Combine(output, PackLayout.BundleFolder),
            Path.Combine(output, PackLayout.BuiltinResourcesFolder), updateVersion);

    /// <summary>Whether the output folder holds a whole pack of exactly these sources, built by this code.</summary>
    public static bool IsCurrent(string contentDir, string outDir)
    {
        var stampFile = Path.Combine(outDir, PackLayout.StampFileName);
        if (!Directory.Exists(contentDir) || !File.Exists(stampFile) || !File.Exists(Path.Combine(outDir, PackLayout.PackageFileName)))
            return false;
        return File.ReadAllText(stampFile) == ContentStamp.Compute(ContentTree.FromFolder(contentDir));
    }

    /// <summary>Writes the files and, last, their list "Files.txt" (UTF-8, through a temporary file).</summary>
    private static void WriteFiles(string folder, IReadOnlyDictionary<string, byte[]> files, FilesData list)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in files)
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        list.Save(Path.Combine(folder, ResDefine.FilesDataName), FilesData.Utf8WithoutBom);
    }

    /// <summary>The package: every file of the bundle folder, stored (so bundles open in place), under "assets/AssetsBundles/".</summary>
    private static void WritePackage(string path, string bundleFolder)
    {
        var archive = new ArchiveWriter();
        foreach (var file in Directory.EnumerateFiles(bundleFolder))
            archive.Add(PackLayout.PackageBundleFolder + Path.GetFileName(file), File.ReadAllBytes(file), compress: false);
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
        archive.WriteTo(stream);
    }

    /// <summary>
    /// Builds the content with the update folder laid over it and writes every file of it, with a list of the
    /// raised version, to "update/Android/&lt;version&gt;/". Files that differ from the package carry the new
    /// version, the others the package's.
    /// </summary>
    private static AppVersion? PackUpdate(ContentTree tree, AppVersion packageVersion, BuiltContent package, string staging, IProgress<string>? progress)
    {
        if (tree.Under(PackLayout.UpdateSource).Count == 0)
            return null;
        var version = ReadUpdateVersion(tree, packageVersion);
        var text = version.ToString();
        var built = new ContentBuilder(tree.Overlay(PackLayout.UpdateSource, PackLayout.UpdateSettingsFile), progress, $"update {text}: ", withBuiltin: false).Build();
        var packageMd5 = package.Files.ToDictionary(f => f.Key, f => MD5Helper.GetMD5Hash(f.Value), StringComparer.Ordinal);
        WriteFiles(Path.Combine(staging, PackLayout.UpdateFolder, PackLayout.UpdatePlatformFolder, text), built.Files,
            FileList.Create(built.Files, version, ResUpdateState.Normal, text,
                (name, md5) => packageMd5.GetValueOrDefault(name) == md5 ? PackLayout.PackageVersion : text));
        return version;
    }

    private static AppVersion ReadUpdateVersion(ContentTree tree, AppVersion packageVersion)
    {
        var file = $"{PackLayout.UpdateSource}/{PackLayout.UpdateSettingsFile}";
        if (!tree.Contains(file))
            throw new PackException(file, "it is missing: the update set needs its version, {\"version\": \"5.0.301\"}");
        AppVersion version;
        try
        {
            using var document = JsonDocument.Parse(tree.Read(file));
            var text = document.RootElement.GetProperty("version").GetString() ?? string.Empty;
            if (text.Split('.').Length != 3)
                throw new FormatException($"'{text}' is not a version of three parts");
            version = new AppVersion(text);
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or OverflowException)
        {
            throw new PackException(file, $"it does not give the update's version as {{\"version\": \"5.0.301\"}}: {ex.Message}", ex);
        }
        if (version.CompareTo(packageVersion) <= 0 || !packageVersion.CanUpdateTo(version))
            throw new PackException(file, $"the update's version {version} does not follow the package's {packageVersion} (same main part, no part lower, higher overall)");
        return version;
    }
}
