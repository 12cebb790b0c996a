namespace Velmora.Engine;

/// <summary>A run of text drawn with a font.</summary>
public class Text : Component
{
    public Font? Font { get; set; }

    public string Value { get; set; } = string.Empty;

    /// <summary>True until the geometry is rebuilt after a change of text or of the font's atlas.</summary>
    public bool GeometryDirty { get; private set; } = true;

    /// <summary>The font's atlas changed under this text; its glyph quads must be rebuilt.</summary>
    public void FontTextureChanged() => GeometryDirty = true;
}
