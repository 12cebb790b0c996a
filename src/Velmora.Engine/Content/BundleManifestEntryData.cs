/*
 * Carries one manifest entry's dependency names, an empty list until one is set.
 */
namespace Velmora.Engine;

internal sealed record BundleManifestEntryData
{
    public IReadOnlyList<string> Dependencies { get; set; } = [];
}
