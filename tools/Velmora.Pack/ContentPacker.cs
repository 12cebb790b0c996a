using System.Text.Json;
using System.Text.Json.Nodes;
using Res;
using Res.Trust;
using Velmora.Engine;
using Velmora.Pack.Signing;

namespace Velmora.Pack;

/// <summary>
/// Turns the content sources into what an install holds (see <see cref="PackLayout"/>): the bundles, the
/// manifest, the packed Lua code, the file list, the built-in resources, the installed package and, when
/// the content has an "update/" folder, the update set of the raised version. The same sources give the
/// same bytes. With a signing key, every list written (each "Files.txt" and the load manager's "index.dat")
/// gets its signature file beside it, and the key file when one is given. Bad content throws
/// <see cref="PackException"/> and leaves the output folder as it was.
/// </summary>
public static class ContentPacker
{
    /// <summary>The load manager's index in the update set, and its files' folder there.</summary>
    public const string LoadIndexPath = "dat/index.dat";
    public const string LoadFilesFolder = "res/adr/";

    public static PackResult Pack(string contentDir, string outDir, IProgress<string>? progress = null, PackSigning? signing = null)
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
            FileList.Create(built.Files, packageVersion, ResUpdateState.FirstExtract, string.Empty, (_, _) => PackLayout.PackageVersion), signing);
        built.Builtin.WriteFolder(Path.Combine(staging.Path, PackLayout.BuiltinResourcesFolder));
        progress?.Report($"writing {PackLayout.PackageFileName} …");
        WritePackage(Path.Combine(staging.Path, PackLayout.PackageFileName), bundleFolder);

        var updateVersion = PackUpdate(tree, packageVersion, built, staging.Path, progress, signing);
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

    /// <summary>
    /// Whether the output folder holds a whole pack of exactly these sources, built by this code; with
    /// <paramref name="keyId"/>, also signed by that key with signatures valid past <paramref name="signedUntil"/>.
    /// </summary>
    public static bool IsCurrent(string contentDir, string outDir, string? keyId = null, DateTimeOffset signedUntil = default)
    {
        var stampFile = Path.Combine(outDir, PackLayout.StampFileName);
        if (!Directory.Exists(contentDir) || !File.Exists(stampFile) || !File.Exists(Path.Combine(outDir, PackLayout.PackageFileName)))
            return false;
        if (keyId is not null
            && (SignatureOf(Path.Combine(outDir, PackLayout.BundleFolder, ResDefine.FilesDataName)) is not { } statement
                || statement.KeyId != keyId || statement.Expires <= signedUntil))
            return false;
        return File.ReadAllText(stampFile) == ContentStamp.Compute(ContentTree.FromFolder(contentDir));
    }

    /// <summary>The statement of a list's signature file, or null when it has none that can be read.</summary>
    public static ListStatement? SignatureOf(string list)
    {
        var path = SignatureFile.Of(list);
        if (!File.Exists(path))
            return null;
        try
        {
            return ListStatement.Parse(SignedEnvelope.Parse(File.ReadAllBytes(path), path).Signed, path);
        }
        catch (ContentRefusedException)
        {
            return null;
        }
    }

    /// <summary>Writes the files and, last, their list "Files.txt" (UTF-8, through a temporary file) and its signature.</summary>
    private static void WriteFiles(string folder, IReadOnlyDictionary<string, byte[]> files, FilesData list, PackSigning? signing)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in files)
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        var listPath = Path.Combine(folder, ResDefine.FilesDataName);
        list.Save(listPath, FilesData.Utf8WithoutBom);
        Sign(listPath, list.AppVersion.ToString(), list.resDataList.Select(r => KeyValuePair.Create(r.ResName, files[r.ResName])), signing);
    }

    /// <summary>Writes the signature file beside a list written already, and the key file when there is one.</summary>
    private static void Sign(string listPath, string version, IEnumerable<KeyValuePair<string, byte[]>> files, PackSigning? signing)
    {
        if (signing is null)
            return;
        var signature = ListSigner.Sign(Path.GetFileName(listPath), File.ReadAllBytes(listPath), version, files, signing.Expires, signing.Key);
        File.WriteAllBytes(SignatureFile.Of(listPath), signature);
        if (signing.KeyFile is { } keyFile)
            File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(listPath)!, KeyRotation.FileName), keyFile);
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
    private static AppVersion? PackUpdate(ContentTree tree, AppVersion packageVersion, BuiltContent package, string staging, IProgress<string>? progress,
        PackSigning? signing)
    {
        if (tree.Under(PackLayout.UpdateSource).Count == 0)
            return null;
        var version = ReadUpdateVersion(tree, packageVersion);
        var text = version.ToString();
        var built = new ContentBuilder(tree.Overlay(PackLayout.UpdateSource, PackLayout.UpdateSettingsFile), progress, $"update {text}: ", withBuiltin: false).Build();
        var packageMd5 = package.Files.ToDictionary(f => f.Key, f => MD5Helper.GetMD5Hash(f.Value), StringComparer.Ordinal);
        var setFolder = Path.Combine(staging, PackLayout.UpdateFolder, PackLayout.UpdatePlatformFolder, text);
        WriteFiles(setFolder, built.Files,
            FileList.Create(built.Files, version, ResUpdateState.Normal, text,
                (name, md5) => packageMd5.GetValueOrDefault(name) == md5 ? PackLayout.PackageVersion : text), signing);
        var changed = built.Files.Where(f => packageMd5.GetValueOrDefault(f.Key) != MD5Helper.GetMD5Hash(f.Value)).ToArray();
        WriteLoadSet(setFolder, LoadVersion(version), changed, signing);
        return version;
    }

    /// <summary>
    /// The load manager's set inside the update set: "dat/index.dat" naming each file that differs from the
    /// package with its MD5 as the text that changes with it, the files under "res/adr/", and the index's signature.
    /// </summary>
    private static void WriteLoadSet(string setFolder, int version, IReadOnlyList<KeyValuePair<string, byte[]>> files, PackSigning? signing)
    {
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(setFolder, LoadFilesFolder, name);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        var index = new JsonObject
        {
            ["ver"] = version,
            ["res"] = new JsonObject(files.Select(f => KeyValuePair.Create(f.Key, (JsonNode?)MD5Helper.GetMD5Hash(f.Value)))),
        };
        var indexPath = Path.Combine(setFolder, LoadIndexPath);
        Directory.CreateDirectory(Path.GetDirectoryName(indexPath)!);
        File.WriteAllText(indexPath, index.ToJsonString(new JsonSerializerOptions { WriteIndented = true }), FilesData.Utf8WithoutBom);
        Sign(indexPath, version.ToString(System.Globalization.CultureInfo.InvariantCulture), files, signing);
    }

    /// <summary>The load manager's whole-number version of a content version: main × 1,000,000 + sub × 1,000 + data.</summary>
    public static int LoadVersion(AppVersion version) => version.MainVersion * 1_000_000 + version.SubVersion * 1_000 + version.DataVersion;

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
