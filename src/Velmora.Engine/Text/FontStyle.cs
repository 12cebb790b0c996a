namespace Velmora.Engine;

/// <summary>Requested style of a font's glyphs.</summary>
public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}
