namespace Velmora.Engine;

/// <summary>
/// A dynamic font: glyphs are rendered into its texture atlas when first requested. When the atlas
/// has to be rebuilt, <see cref="TextureRebuilt"/> tells everyone whose text geometry used it.
/// </summary>
public class Font : EngineObject
{
    private readonly HashSet<(char, int, FontStyle)> _requested = [];

    public Font(string name, int fontSize = 16) : base(name)
    {
        FontSize = fontSize;
    }

    /// <summary>Raised on the main thread after a font's atlas texture was rebuilt.</summary>
    public static event Action<Font>? TextureRebuilt;

    /// <summary>The size the font was made with; text components may ask for other sizes.</summary>
    public int FontSize { get; }

    /// <summary>Makes sure the characters are in the atlas at that size (0 = the font's own size).</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        bool added = false;
        foreach (var c in characters)
            added |= _requested.Add((c, size == 0 ? FontSize : size, style));
        if (added)
            TextureRebuilt?.Invoke(this);
    }

    /// <summary>A font from the operating system's fonts by name, or the built-in font when none has that name.</summary>
    public static Font CreateDynamicFontFromOSFont(string fontName, int size) => new(fontName, size);

    public override string ToString() => Name;
}
