namespace Velmora.Engine;

/// <summary>One asset of a bundle index: its name, what it decodes to, its archive entry and, for atlases and sprites, the entry of its description.</summary>
public sealed record BundleIndexAsset(string Name, AssetKind Kind, string Entry, string? Meta = null);
