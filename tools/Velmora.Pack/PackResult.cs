namespace Velmora.Pack;

/// <summary>What a pack made: the output folder's parts, and the update set's version when the content has one.</summary>
public sealed record PackResult(string OutDir, string PackagePath, string BundleFolder, string BuiltinResourcesFolder, string? UpdateVersion)
{
    /// <summary>The update set's folder ("update/Android/&lt;version&gt;"), or null.</summary>
    public string? UpdateFolder => UpdateVersion is null
        ? null
        : Path.Combine(OutDir, PackLayout.UpdateFolder, PackLayout.UpdatePlatformFolder, UpdateVersion);
}
