using Velmora.Engine;

namespace Velmora.Pack;

/// <summary>One asset found in a source folder: its name and kind, its file and, for atlases and sprites, its description file (paths relative to the folder).</summary>
internal sealed record AssetFile(string Name, AssetKind Kind, string File, string? Meta = null);
