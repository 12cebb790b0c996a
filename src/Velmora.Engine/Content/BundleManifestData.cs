namespace Velmora.Engine;

/// <summary>The manifest's JSON: each bundle file name with its direct dependencies.</summary>
internal sealed record BundleManifestData
{
    public Dictionary<string, BundleManifestEntryData> Bundles { get; set; } = [];
}
