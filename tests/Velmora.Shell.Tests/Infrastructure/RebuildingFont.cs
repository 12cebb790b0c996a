using Velmora.Engine;

namespace Velmora.Shell.Tests.Infrastructure;

/// <summary>A font whose atlas is too small for any glyph, so every request of new characters rebuilds it.</summary>
internal static class RebuildingFont
{
    public static Font Create(string name, int size) => new(name, face: null, size, atlasSize: 8, largestAtlasSize: 8);
}
