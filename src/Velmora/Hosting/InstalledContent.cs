using Velmora.DevServer;
using Velmora.Engine;
using Velmora.Pack;
using Velmora.Pack.Signing;

namespace Velmora.Hosting;

/// <summary>
/// The installed package of the demo content, as a phone install would hold it. Packed beside the
/// executable from the content sources on the first run, and again whenever the sources change or its
/// signatures come near their expiry; every list is signed with the dev key.
/// </summary>
public static class InstalledContent
{
    public const string PackageFolderName = "package";

    /// <summary>A pack whose signatures expire sooner than this is made again.</summary>
    public static readonly TimeSpan RepackMargin = TimeSpan.FromDays(7);

    /// <summary>
    /// Packs when needed, then points the engine at the package and the built-in resources. A release
    /// folder (scripts/publish.sh) has no content sources, only the package published beside the
    /// executable: that one is used as it is.
    /// </summary>
    public static PackResult Install(string? sources, TextWriter progress)
    {
        var outDir = Path.Combine(AppContext.BaseDirectory, PackageFolderName);
        if (IsReleaseFolder(sources))
        {
            var published = ContentPacker.Describe(outDir);
            Use(published.PackagePath);
            return published;
        }
        var contentDir = SourcesFolder(sources);
        using var key = DevSigningKey.LoadOrCreate(progress);
        var now = DateTimeOffset.UtcNow;
        var result = ContentPacker.IsCurrent(contentDir, outDir, key.KeyId, now + RepackMargin)
            ? ContentPacker.Describe(outDir)
            : Pack(contentDir, outDir, progress, new PackSigning(key, now + PackSigning.DefaultLifetime));
        Use(result.PackagePath);
        return result;
    }

    /// <summary>
    /// Whether the executable runs from a release folder: no content sources, only the package published beside
    /// it, signed with the studio's key the build has built in (not with a dev key of this machine).
    /// </summary>
    public static bool IsReleaseFolder(string? sources) =>
        sources is null && RepositoryContent.Find() is null && File.Exists(Path.Combine(AppContext.BaseDirectory, PackageFolderName, PackLayout.PackageFileName));

    /// <summary>The content sources: the folder given, else the repository's content folder above the executable.</summary>
    public static string SourcesFolder(string? sources) => sources ?? RepositoryContent.Find()
        ?? throw new DirectoryNotFoundException(
            $"No content sources found: no '{RepositoryContent.FolderName}' folder above {AppContext.BaseDirectory}; name one with --sources.");

    /// <summary>Points the engine at a package as it is; its built-in resources are the folder beside it, when there is one.</summary>
    public static void Use(string packagePath)
    {
        var package = Path.GetFullPath(packagePath);
        Application.DataPath = package;
        Resources.Root = Path.Combine(Path.GetDirectoryName(package)!, PackLayout.BuiltinResourcesFolder);
    }

    private static PackResult Pack(string contentDir, string outDir, TextWriter progress, PackSigning signing)
    {
        progress.WriteLine($"velmora: packing the content of {contentDir} (first run, changed sources or signatures near expiry), signed with the dev key {signing.Key.KeyId} …");
        return ContentPacker.Pack(contentDir, outDir, new Progress(progress), signing);
    }

    // reports synchronously: Progress<T> would post to the main thread's context, which no frame drains yet
    private sealed class Progress(TextWriter writer) : IProgress<string>
    {
        public void Report(string value) => writer.WriteLine($"velmora: {value}");
    }
}
