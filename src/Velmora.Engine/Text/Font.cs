using System.Numerics;
using System.Text;

namespace Velmora.Engine;

/// <summary>
/// A dynamic font: glyphs are rendered into its texture atlas when first requested, at the size and
/// style asked for. Characters the font lacks come from the built-in font, then from the built-in Arabic
/// font (the forms the Arabic shaper produces) and then from a symbol font of the system. When the atlas has to grow or be rebuilt, the texture coordinates of its glyphs change
/// and <see cref="TextureRebuilt"/> tells everyone whose text geometry used it.
/// </summary>
public class Font : EngineObject
{
    public const string BuiltInFontName = "Noto Sans CJK SC";
    private const string BuiltInResource = "Velmora.Engine.Fonts.NotoSansCJKsc-Subset.otf";
    private const string ArabicResource = "Velmora.Engine.Fonts.DejaVuSans-Arabic.ttf";
    private const string SymbolFallbackFile = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int DefaultAtlasSize = 256;
    private const int LargestAtlasSize = 4096;
    private static readonly Lazy<FontFace> s_builtInFace = new(() => LoadResourceFace(BuiltInResource, BuiltInFontName));
    private static readonly Lazy<FontFace> s_arabicFace = new(() => LoadResourceFace(ArabicResource, "DejaVu Sans Arabic"));
    private static readonly Lazy<FontFace?> s_symbolFace = new(() => LoadFaceFile(SymbolFallbackFile, 0));
    private static readonly Lazy<Font> s_default = new(() => new Font(BuiltInFontName));
    private static readonly Dictionary<(string, int), FontFace?> s_systemFaces = [];
    // the font's own face first, then the fallbacks in the order they are asked
    private readonly FontFace[] _faces;
    private readonly FontAtlas _atlas;
    private readonly Dictionary<GlyphKey, Glyph> _glyphs = [];
    private byte[] _coverage = new byte[4096];

    /// <summary>A font over the built-in face.</summary>
    public Font(string name, int fontSize = 16) : this(name, s_builtInFace.Value, fontSize)
    {
    }

    /// <summary>A font over a TrueType or OpenType file's bytes.</summary>
    public Font(string name, byte[] fontData, int fontSize = 16)
        : this(name, FontFace.TryLoad(fontData, name) ?? throw new InvalidDataException($"Font '{name}' is not a TrueType or OpenType font."), fontSize)
    {
    }

    /// <summary>A font over a face (none = the built-in one) with an atlas of that starting and largest size.</summary>
    internal Font(string name, FontFace? face, int fontSize, int atlasSize = DefaultAtlasSize, int largestAtlasSize = LargestAtlasSize) : base(name)
    {
        FontSize = fontSize;
        _faces = BuildFaceChain(face ?? s_builtInFace.Value);
        _atlas = new FontAtlas($"{name} Atlas", atlasSize, largestAtlasSize);
    }

    /// <summary>Raised on the main thread after a font's atlas texture was rebuilt.</summary>
    public static event Action<Font>? TextureRebuilt;

    /// <summary>The built-in font, shared by every text that names no other.</summary>
    public static Font Default => s_default.Value;

    /// <summary>The size the font was made with; text components may ask for other sizes.</summary>
    public int FontSize { get; }

    /// <summary>The atlas holding the requested glyphs (white, coverage in alpha).</summary>
    public Texture2D Texture => _atlas.Texture;

    /// <summary>Makes sure the characters are in the atlas at that size (0 = the font's own size).</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        int pixels = PixelSize(size);
        bool rebuilt = false, added = false;
        if (!TryAddAll(characters, pixels, style, ref rebuilt, ref added, placeAll: false))
        {
            // full at its largest size: start again with only what this request needs
            _atlas.Reset();
            _glyphs.Clear();
            rebuilt = true;
            TryAddAll(characters, pixels, style, ref rebuilt, ref added, placeAll: true);
        }
        if (added || rebuilt)
            _atlas.Texture.Apply();
        if (rebuilt)
            TextureRebuilt?.Invoke(this);
    }

    /// <summary>The glyph of a character if it has been requested at that size and style.</summary>
    public bool GetCharacterInfo(char ch, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal) =>
        GetCharacterInfo(new Rune(Rune.IsValid(ch) ? ch : '\uFFFD'), out info, size, style);

    public bool GetCharacterInfo(Rune character, out CharacterInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        int pixels = PixelSize(size);
        if (!_glyphs.TryGetValue(new GlyphKey(character.Value, pixels, style), out var g))
        {
            info = default;
            return false;
        }
        float w = _atlas.Width, h = _atlas.Height;
        info = new CharacterInfo(character.Value, pixels, style, g.Advance, g.MinX, g.MinY, g.MaxX, g.MaxY,
            new Vector2(g.X / w, g.Y / h), new Vector2((g.X + g.Width) / w, (g.Y + g.Height) / h));
        return true;
    }

    /// <summary>True when this font or one of its fallbacks draws the character.</summary>
    public bool HasCharacter(Rune character)
    {
        foreach (var face in _faces)
        {
            if (face.FindGlyph(character.Value) != 0)
                return true;
        }
        return false;
    }

    /// <summary>Extra advance between two requested glyphs, in pixels (negative moves them together).</summary>
    public float GetKerning(Rune left, Rune right, int size = 0, FontStyle style = FontStyle.Normal)
    {
        int pixels = PixelSize(size);
        if (!_glyphs.TryGetValue(new GlyphKey(left.Value, pixels, style), out var a)
            || !_glyphs.TryGetValue(new GlyphKey(right.Value, pixels, style), out var b) || a.Face != b.Face)
            return 0;
        var face = _faces[a.Face];
        return face.Kerning(a.GlyphIndex, b.GlyphIndex) * face.ScaleFor(pixels);
    }

    /// <summary>Distance between baselines of single-spaced lines, in pixels.</summary>
    public float GetLineHeight(int size = 0)
    {
        var face = _faces[0];
        return (face.Ascent - face.Descent + face.LineGap) * face.ScaleFor(PixelSize(size));
    }

    /// <summary>Height above the baseline, in pixels.</summary>
    public float GetAscent(int size = 0) => _faces[0].Ascent * _faces[0].ScaleFor(PixelSize(size));

    /// <summary>Depth below the baseline in pixels, as a negative number.</summary>
    public float GetDescent(int size = 0) => _faces[0].Descent * _faces[0].ScaleFor(PixelSize(size));

    /// <summary>A font from the operating system's fonts by name, or the built-in font when none has that name.</summary>
    public static Font CreateDynamicFontFromOSFont(string fontName, int size)
    {
        var found = SystemFontLocator.Find(fontName);
        FontFace? face = null;
        if (found is { } file)
        {
            lock (s_systemFaces)
            {
                if (!s_systemFaces.TryGetValue(file, out face))
                {
                    face = LoadFaceFile(file.Path, file.Index);
                    s_systemFaces[file] = face;
                }
            }
        }
        return new Font(fontName, face ?? s_builtInFace.Value, size);
    }

    public override string ToString() => Name;

    private int PixelSize(int size) => Math.Max(1, size <= 0 ? FontSize : size);

    private bool TryAddAll(string characters, int pixels, FontStyle style, ref bool rebuilt, ref bool added, bool placeAll)
    {
        foreach (var rune in characters.EnumerateRunes())
        {
            var key = new GlyphKey(rune.Value, pixels, style);
            if (_glyphs.ContainsKey(key))
                continue;
            if (!TryAdd(key, ref rebuilt, placeAll))
                return false;
            added = true;
        }
        return true;
    }

    private bool TryAdd(GlyphKey key, ref bool rebuilt, bool placeAnyway)
    {
        int faceIndex = 0, glyph = 0;
        for (int i = 0; i < _faces.Length && glyph == 0; i++)
        {
            glyph = _faces[i].FindGlyph(key.Codepoint);
            faceIndex = glyph != 0 ? i : 0;
        }
        var face = _faces[faceIndex];
        float scale = face.ScaleFor(key.Size);
        face.GetBitmapBox(glyph, scale, out int x0, out int y0, out int x1, out int y1);
        int width = Math.Max(0, x1 - x0), height = Math.Max(0, y1 - y0);
        int bold = key.Style is FontStyle.Bold or FontStyle.BoldAndItalic && width > 0 ? Math.Max(1, key.Size / 16) : 0;
        int x = 0, y = 0;
        if (width > 0 && height > 0)
        {
            while (!_atlas.TryAllocate(width + bold, height, out x, out y))
            {
                if (!_atlas.Grow())
                {
                    if (!placeAnyway)
                        return false;
                    EngineLog.LogWarning($"Font '{Name}': glyph U+{key.Codepoint:X4} at {key.Size}px does not fit the atlas; drawn empty.");
                    width = height = bold = 0;
                    break;
                }
                rebuilt = true;
            }
            if (width > 0)
                Rasterise(face, glyph, scale, width, height, bold, x, y);
        }
        _glyphs[key] = new Glyph
        {
            X = x,
            Y = y,
            Width = width + bold,
            Height = height,
            MinX = x0,
            MaxX = x1 + bold,
            MinY = -y1,
            MaxY = -y0,
            Advance = face.AdvanceOf(glyph) * scale + bold,
            Face = faceIndex,
            GlyphIndex = glyph,
        };
        return true;
    }

    private void Rasterise(FontFace face, int glyph, float scale, int width, int height, int bold, int x, int y)
    {
        int outWidth = width + bold;
        int needed = width * height + outWidth * height;
        if (_coverage.Length < needed)
            _coverage = new byte[Math.Max(needed, _coverage.Length * 2)];
        var plain = _coverage.AsSpan(0, width * height);
        plain.Clear();
        face.Render(glyph, scale, plain, width, height);
        if (bold == 0)
        {
            _atlas.Write(x, y, plain, width, height);
            return;
        }
        // synthetic bold: widen every stroke by smearing coverage to the right
        var wide = _coverage.AsSpan(width * height, outWidth * height);
        for (int row = 0; row < height; row++)
        {
            for (int col = 0; col < outWidth; col++)
            {
                byte max = 0;
                for (int k = 0; k <= bold; k++)
                {
                    int src = col - k;
                    if (src >= 0 && src < width)
                        max = Math.Max(max, plain[row * width + src]);
                }
                wide[row * outWidth + col] = max;
            }
        }
        _atlas.Write(x, y, wide, outWidth, height);
    }

    private static FontFace[] BuildFaceChain(FontFace primary)
    {
        var chain = new List<FontFace> { primary };
        var builtIn = s_builtInFace.Value;
        if (builtIn != primary)
            chain.Add(builtIn);
        chain.Add(s_arabicFace.Value);
        if (s_symbolFace.Value is { } symbols && symbols != primary)
            chain.Add(symbols);
        return [.. chain];
    }

    private static FontFace LoadResourceFace(string resource, string name)
    {
        using var stream = typeof(Font).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidOperationException($"The built-in font resource '{resource}' is missing.");
        using var buffer = new MemoryStream();
        stream.CopyTo(buffer);
        return FontFace.TryLoad(buffer.ToArray(), name)
            ?? throw new InvalidDataException($"The built-in font '{name}' cannot be read.");
    }

    private static FontFace? LoadFaceFile(string path, int index)
    {
        try
        {
            return File.Exists(path) ? FontFace.TryLoad(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), index) : null;
        }
        catch (IOException ex)
        {
            EngineLog.LogWarning($"Font file '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    private readonly record struct GlyphKey(int Codepoint, int Size, FontStyle Style);

    private struct Glyph
    {
        public int X, Y, Width, Height;
        public int MinX, MinY, MaxX, MaxY;
        public float Advance;
        public int Face;
        public int GlyphIndex;
    }
}
